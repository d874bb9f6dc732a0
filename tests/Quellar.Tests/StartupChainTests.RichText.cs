/*
 * Checks the lobby's rich text line from both ends: what a player reads, and what a press on its
 * link does in Lua. StartInLobby brings the run to the lobby, Shown gives the text without its
 * tags, and PressLink turns a link id into a screen position and sends real pointer input there.
 * That input goes through the event system to the Lua callback, whose effect is then read from the
 * log and the status text. The gold test also follows the rolling number frame by frame.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Platform;
using Platform.EventSystems;
using Platform.Quorv;
using Platform.UI;
using VantorLib;
using VantorLib.UI;

namespace Quellar.Tests;

// The lobby's info line: a rich text with a rolling number, tokens and a position link that reaches Lua.
public sealed partial class StartupChainTests
{
    private QuorvText InfoLine => LobbyAt("HeroPanel/InfoPanel/Info").GetComponent<QuorvText>()!;

    /// <summary>
    /// Removes the tags only, so
    /// "&lt;color=#FFEE88&gt;&lt;link=1&gt;12,345&lt;/link&gt;&lt;/color&gt;" becomes "12,345".
    /// Tests of the markup itself read the text property directly.
    /// </summary>
    private static string Shown(QuorvText t) => Regex.Replace(t.text, "<[^<>]*>", "");

    /// <summary>Presses the middle of a link's first character and releases the pointer somewhere else.</summary>
    private void PressLink(QuorvText text, string id)
    {
        // Single makes the helper fail if the id is absent or used by two links, instead of
        // pressing the wrong one.
        var link = Enumerable.Range(0, text.linkCount).Select(text.GetLinkInfo).Single(l => l.id == id);
        var c = text.GetCharacterInfo(link.firstCharacterIndex);
        var local = (c.bottomLeft + c.topRight) / 2;
        var world = text.rectTransform.TransformPoint(new Vector3(local, 0f));
        EventSystem.current.InjectPointer(5, new Vector2(world.X, world.Y), true);
        Frames(1);
        EventSystem.current.InjectPointer(5, new Vector2(20, 20), false);
        Frames(1);
    }

    private void StartInLobby()
    {
        LaunchOptions.SetLobby("");
        Start();
        UntilLobbyShown();
        Frames(2);
    }

    [Fact]
    public void The_info_line_shows_gold_power_the_reset_count_down_and_a_position_link_that_reaches_the_Lua_callback()
    {
        StartInLobby();
        Assert.Matches(@"^Gold 12,345   Power 125K\nDaily reset in \d\d:\d\d:\d\d\nCamp X:12 Y:34$", Shown(InfoLine));
        Assert.Contains("<color=#FFEE88><link=1>12,345</link></color>", InfoLine.text);
        Assert.Contains("<color=#3399FF><link=4>X:12 Y:34</link></color>", InfoLine.text);
        // Each portrait's clone has parameters of its own.
        Assert.Equal(("Lv. 12", "Lv. 9"), (Shown(LobbyAt("HeroPanel/Portraits/knight/Level").GetComponent<QuorvText>()!),
            Shown(LobbyAt("HeroPanel/Portraits/mage/Level").GetComponent<QuorvText>()!)));

        PressLink(InfoLine, "4");
        Assert.Contains("Lobby position clicked 12,34 in Info", Log);
        Assert.Equal("Camp at 12,34 chosen.", LobbyAt("HeroPanel/InfoPanel/Status").GetComponent<Text>()!.text);

        // A table without the function raises the bridge's error, which the pointer event logs.
        LuaRoot.LuaEnv.DoString("VantorLib.UI.TextFormat.SetLuaCallback({})");
        PressLink(InfoLine, "4");
        Assert.Contains(Log, l => l.Contains("no such function OnPosClick", StringComparison.Ordinal));
        // The failed click still ended the press: the link shows its own colour again.
        Assert.False(InfoLine.GetComponent<QuorvEx>()!.isLinkHighlighted);
        // The flag alone would not show that the mesh was repainted, so the hover colour must be
        // gone from the vertices as well.
        Assert.DoesNotContain((Color32)OpenLinkOnQuorv.hoverColor, InfoLine.GetVertexColors(0));
    }

    [Fact]
    public void Collect_rolls_the_gold_up_and_a_word_for_the_gold_is_a_Lua_error()
    {
        StartInLobby();
        Press(LobbyAt("HeroPanel/InfoPanel"), "Collect");
        Assert.Contains("Lobby collected gold 12595", Log);
        // No frame has run since the press, so the old amount is still on show although the log
        // already has the new one.
        Assert.StartsWith("Gold 12,345 ", Shown(InfoLine));
        Frames(3);
        var rolling = int.Parse(Regex.Match(Shown(InfoLine), @"Gold ([\d,]+)").Groups[1].Value.Replace(",", ""));
        // Three frames are 0.1 s of game time. The bounds leave out both 12,345 and 12,595, so a
        // number that has not moved or has jumped straight to the end fails.
        Assert.InRange(rolling, 12346, 12594);
        FramesUntil(() => Shown(InfoLine).StartsWith("Gold 12,595 ", StringComparison.Ordinal), "the gold to roll up");

        // pcall turns the error into a return value: result[0] is false and result[1] the message.
        // The line must still show 12,595 afterwards, so the refused data changed nothing on
        // screen.
        var result = LuaRoot.LuaEnv.DoString("""
            local info = require('LobbyInfo').info
            return pcall(function() info:ApplyData({ "lots", "1", "2", "3,4" }) end)
            """);
        Assert.Equal(false, result[0]);
        Assert.Contains("NUMBER parameter takes numbers only", (string)result[1]!);
        Assert.StartsWith("Gold 12,595 ", Shown(InfoLine));
    }
}

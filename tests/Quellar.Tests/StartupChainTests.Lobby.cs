/*
 * Covers the lobby from its opening to its closing: the panels' fades, the portraits, the badge's
 * width, the settings dialog and the way back to the title. LobbyAt resolves a path below the
 * lobby and UntilLobbyShown waits for its log line, and other tests of this class use both. The
 * lobby is reached by the Start button, or without a press when LaunchOptions is set before Start.
 */
using System.Numerics;
using Platform;
using Platform.EventSystems;
using Platform.UI;
using VantorLib;
using VantorLib.UI;

namespace Quellar.Tests;

// The lobby that the title screen's Start button opens.
public sealed partial class StartupChainTests
{
    /// <summary>
    /// Works only while the lobby is active, as GameObject.Find skips inactive objects.
    /// Transform.Find does return inactive children, so a closed dialog can still be looked up.
    /// </summary>
    private Transform LobbyAt(string path) => GameObject.Find("Lobby")!.transform.Find(path)!;

    private void UntilLobbyShown() => FramesUntil(() => Log.Contains("Lobby shown"), "the lobby");

    [Fact]
    public void Start_opens_the_lobby_whose_panels_fade_in_with_atlas_portraits_a_growing_badge_and_a_scaled_emblem()
    {
        Start();
        UntilTitle();
        Press(TitleRoot.transform, "StartButton");
        Assert.Contains("start pressed 1", Log);
        UntilLobbyShown();
        Assert.False(TitleRoot.activeSelf);

        // Both panels fade in (left-anchored and centred, each by its own recipe) and end at their base state.
        var header = LobbyAt("Header");
        var panel = LobbyAt("HeroPanel");
        Assert.Equal((AnimeType.IN_OUT, AnimeType.BOUNCE), (header.GetComponent<Fader>()!.animeInType, panel.GetComponent<Fader>()!.animeInType));
        // Read before any further frames run, while the fade is still under way; the 40 frames
        // below outlast it.
        Assert.True(header.GetComponent<CanvasGroup>()!.alpha < 1f);
        Frames(40);
        Assert.Equal(1f, header.GetComponent<CanvasGroup>()!.alpha);
        Assert.Equal(1f, panel.GetComponent<CanvasGroup>()!.alpha);
        Assert.Equal(new Vector2(0, 480), ((RectTransform)header).anchoredPosition);
        Assert.Equal(Vector3.One, panel.localScale);

        // Portraits come by name from the packed atlas "heroes" and take their native size.
        var knight = LobbyAt("HeroPanel/Portraits/knight").GetComponent<Image>()!;
        Assert.Equal("knight", knight.sprite!.name);
        // One shared texture shows that both portraits are cut from the same atlas page.
        Assert.Same(SpriteAtlasManager.Instance.GetSprite("mage").texture, knight.sprite.texture);
        Assert.Equal(new Vector2(96, 96), knight.rectTransform.rect.size);
        Assert.Equal("mage", (string)LuaRoot.LuaEnv.DoString("return VantorLib.SpriteAtlasManager.Instance:GetSprite('mage').name")[0]!);

        // The badge grows with its label: half an em per character headless, rounded up, plus its margin.
        var label = LobbyAt("Header/Badge/Label").GetComponent<Text>()!;
        var badge = (RectTransform)LobbyAt("Header/Badge");
        Assert.Equal("Knight", label.text);
        // Six letters at 14 make 84, and the margin of 36 brings the badge to 120.
        Assert.Equal(6 * 14 + 36, badge.rect.width);
        Press(LobbyAt("HeroPanel/Portraits"), "archer");
        Frames(1);
        Assert.Equal("Archer", label.text);
        // "Archer" has six letters as well, so the width stays at 120 and only the label's text
        // shows the change.
        Assert.Equal(6 * 14 + 36, badge.rect.width);
        Press(LobbyAt("HeroPanel/Portraits"), "mage");
        Frames(1);
        // "Mage" is narrower than the label's minimum of 60.
        Assert.Equal(60 + 36, badge.rect.width);

        // The emblem's frame is 200 wide against a base of 160.
        Assert.Equal(1.25f, LobbyAt("HeroPanel/EmblemFrame/Emblem").localScale.X, 4);
    }

    [Fact]
    public void Settings_opens_a_dialog_on_the_Dialog_layer_over_the_lobby_and_Back_fades_out_to_the_title()
    {
        Start();
        UntilTitle();
        Press(TitleRoot.transform, "StartButton");
        UntilLobbyShown();
        Press(LobbyAt("Menu"), "Settings");
        var dialog = LobbyAt("SettingsDialog");
        Assert.True(dialog.gameObject.activeSelf);
        var canvas = dialog.GetComponent<Canvas>()!;
        Assert.True(canvas.overrideSorting);
        Assert.Equal("Dialog", SortingLayer.IDToName(canvas.sortingLayerID));
        Assert.NotNull(dialog.GetComponent<GraphicRaycaster>());
        Frames(40);
        var hits = new List<RaycastResult>();
        EventSystem.current.RaycastAll(new Vector2(320, 568), hits);
        // Hits are sorted front first, so the first one lying inside the window proves that the
        // dialog covers the lobby at this point.
        Assert.True(hits[0].gameObject!.transform.IsChildOf(dialog.Find("Window")), hits[0].gameObject!.name);

        Press(dialog, "Window/Close");
        Assert.False(dialog.gameObject.activeSelf);
        Press(LobbyAt("Menu"), "Back");
        // Still visible right after the press: Back starts a fade, and the title returns only once
        // the lobby has closed.
        Assert.True(LobbyAt("Header").GetComponent<CanvasGroup>()!.alpha > 0f);
        FramesUntil(() => Log.Contains("Lobby closed"), "the lobby to close");
        Assert.True(TitleRoot.activeSelf);
        Assert.Null(GameObject.Find("Lobby"));
        // Passing true includes inactive objects, which is needed here because the lobby can no
        // longer be found as an active one.
        Assert.Equal(0f, GameObject.FindObjectsOfType<Fader>(true)[0].GetComponent<CanvasGroup>()!.alpha);
    }

    /// <summary>
    /// "Settings" and "SettingsDialog" lead to the same dialog. A name without a panel is logged
    /// and the lobby opens all the same. A null line means that no log line is checked.
    /// </summary>
    [Theory]
    [InlineData("", null)]
    [InlineData("Settings", "Lobby dialog SettingsDialog opened")]
    [InlineData("SettingsDialog", "Lobby dialog SettingsDialog opened")]
    [InlineData("Nowhere", "the lobby has no panel Nowhere")]
    public void Asked_at_start_the_lobby_or_one_of_its_panels_opens_without_a_press(string panel, string? line)
    {
        LaunchOptions.SetLobby(panel);
        Start();
        UntilLobbyShown();
        Assert.DoesNotContain(Log, l => l.StartsWith("start pressed", StringComparison.Ordinal));
        if (line is not null)
            Assert.Contains(line, Log);
        // The pattern yields one bool for both names, so the same assertion demands an open dialog
        // for them and a closed one for the other cases.
        Assert.Equal(panel is "Settings" or "SettingsDialog", LobbyAt("SettingsDialog").gameObject.activeSelf);
    }
}

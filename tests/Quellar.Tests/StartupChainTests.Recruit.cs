using System.Numerics;
using Platform;
using Platform.EventSystems;
using Platform.UI;
using VantorLib;
using VantorLib.UI;

namespace Quellar.Tests;

// The lobby's Recruit and Map panels: the extended controls and the free scroller as the sample's scripts use them.
public sealed partial class StartupChainTests
{
    private static Vector2 Centre(Transform t)
    {
        var corners = new Vector3[4];
        ((RectTransform)t).GetWorldCorners(corners);
        return new Vector2((corners[0].X + corners[2].X) / 2f, (corners[0].Y + corners[2].Y) / 2f);
    }

    private void Touch(Vector2 at, bool pressed)
    {
        EventSystem.current.InjectPointer(1, at, pressed);
        _host!.RunFrame();
    }

    private void Tap(Transform t, int heldFrames = 3)
    {
        var at = Centre(t);
        for (var i = 0; i < heldFrames; i++)
            Touch(at, true);
        Touch(at, false);
    }

    /// <summary>Types <paramref name="typed"/> into the focused field, a frame's text, then Return on the next frame.</summary>
    private void TypeAndReturn(string typed)
    {
        var input = ((HeadlessBackend)_host!.Backend).NextInput;
        input.TypedText = typed;
        _host.RunFrame();
        input.TypedText = string.Empty;
        input.Keys[(int)KeyCode.Return] = true;
        _host.RunFrame();
        input.Keys[(int)KeyCode.Return] = false;
        _host.RunFrame();
    }

    [Fact]
    public void The_recruit_panel_steps_its_count_by_taps_holds_and_typed_text_and_follows_its_toggle_and_hero_cells()
    {
        LaunchOptions.SetLobby("Recruit");
        Start();
        FramesUntil(() => Log.Contains("Recruit panel built"), "the recruit panel");
        Frames(2);
        var root = GameObject.Find("RecruitPanel")!.transform;
        var group = root.Find("Recruits")!.GetComponent<SliderGroup>()!;
        var input = group.input!;
        var summary = root.Find("Summary")!.GetComponent<Text>()!;
        // The lobby hides while the panel is open (finding looks at active objects only).
        Assert.Null(GameObject.Find("Lobby"));
        Assert.Equal((0f, 1f, 99f), (group.slider!.minValue, group.slider.value, group.slider.maxValue));
        Assert.Equal("1", input.text);

        // A tap steps once each way; a press held 1.2 s steps floor(4 · 1.2²) = 5 times.
        Tap(root.Find("Recruits/Add")!);
        Assert.Equal("2", input.text);
        Tap(root.Find("Recruits/Sub")!);
        Assert.Equal("1", input.text);
        Tap(root.Find("Recruits/Add")!, heldFrames: 36);
        Assert.Equal(6f, group.slider.value);
        Assert.Equal("6", input.text);
        Assert.Equal("6 recruits, auto-battle off", summary.text);

        // Typed text is applied when editing ends: above the maximum it stops at 99.
        Tap(input.transform);
        Assert.True(input.isFocused);
        input.text = "";
        TypeAndReturn("120");
        Assert.False(input.isFocused);
        Assert.Equal(99f, group.slider.value);
        Assert.Equal("99", input.text);
        Tap(input.transform);
        input.text = "";
        TypeAndReturn("many");
        Assert.Equal(99f, group.slider.value);
        Assert.Equal("99 recruits, auto-battle off", summary.text);

        // The toggle's label takes the selected colour while it is on.
        var toggle = root.Find("AutoBattle")!.GetComponent<ToggleEx>()!;
        Tap(toggle.transform);
        Assert.True(toggle.isOn);
        Assert.Equal(toggle.OnSelectColor, toggle.targetText!.color);
        Assert.Equal("99 recruits, auto-battle on", summary.text);
        Tap(toggle.transform);
        Assert.Equal(toggle.NormalColor, toggle.targetText.color);

        // A hero cell: a click shows its detail line, a one-second hold marks a favourite and clicks nothing.
        var detail = root.Find("Detail")!.GetComponent<Text>()!;
        var mage = root.Find("Heroes/mage")!;
        Tap(mage);
        Assert.Equal("Mage: level 9, burns from afar", detail.text);
        var rogue = root.Find("Heroes/rogue")!;
        Tap(rogue, heldFrames: 36);
        Assert.Equal("Rogue is now a favourite", detail.text);
        Assert.True(rogue.Find("Favourite")!.gameObject.activeSelf);
        Assert.False(mage.Find("Favourite")!.gameObject.activeSelf);

        Tap(root.Find("BackButton")!);
        Assert.False(root.gameObject.activeSelf);
        Assert.True(GameObject.Find("Lobby")!.activeSelf);
    }

    [Fact]
    public void The_map_panel_auto_scrolls_its_masked_map_until_touched_and_then_drags_it()
    {
        LaunchOptions.SetLobby("Map");
        Start();
        FramesUntil(() => Log.Contains("Map panel built"), "the map panel");
        var root = GameObject.Find("MapPanel")!.transform;
        var viewport = root.Find("Viewport")!;
        var scroll = viewport.GetComponent<ScrollView>()!;
        var map = scroll.container!;
        Assert.NotNull(viewport.GetComponent<RectMask2D>());
        Assert.Equal(3f * ((RectTransform)viewport).rect.size, map.rect.size);
        Assert.Equal("The map wanders until you touch it", root.Find("Status")!.GetComponent<Text>()!.text);

        var before = map.localPosition;
        Frames(60);
        Assert.NotEqual(before, map.localPosition);

        // A press ends the auto-scroll; a drag then moves the map with the pointer.
        var at = Centre(viewport);
        Touch(at, true);
        Assert.False(scroll.autoScroll);
        var pressed = map.localPosition;
        for (var i = 1; i <= 10; i++)
            Touch(at + new Vector2(-10f * i, 8f * i), true);
        Assert.Equal(pressed.X - 100f, map.localPosition.X, 3);
        Assert.Equal(pressed.Y + 80f, map.localPosition.Y, 3);
        Touch(at + new Vector2(-100f, 80f), false);
        Frames(3);
        Assert.Equal("Drag the map", root.Find("Status")!.GetComponent<Text>()!.text);
    }
}

/*
 * Checks FaderGroup, which fades a panel in and out and puts it away when a fade-out ends. Group
 * builds a panel with a 0.3 s fade-out and some faders; the tests then call FadeIn or FadeOut and
 * step frames to just before and after the expected moment. They also follow the fade into
 * sub-groups, table views and animators, and check that a destroyed fader does not stop it.
 */
using System.Numerics;
using Platform;
using VantorLib.UI;

namespace Vantor.Tests.ui;

// Frames of 10 ms on the game clock.
public sealed class FaderGroupTests : VantorEngineTestBase
{
    private readonly GameObject _canvas;

    public FaderGroupTests()
        : base(0.01)
    {
        _canvas = NewCanvas();
    }

    private static GameObject NewCanvas()
    {
        var canvas = new GameObject("Canvas", typeof(RectTransform));
        canvas.AddComponent<Canvas>();
        return canvas;
    }

    private FaderGroup Group(string name, int faders, Action<FaderGroup>? setup = null)
    {
        var panel = new GameObject(name, typeof(RectTransform));
        panel.transform.SetParent(_canvas.transform, false);
        var group = panel.AddComponent<FaderGroup>();
        // Fades must start only when a test asks for them, or the timings below would shift.
        group.autoFadeIn = false;
        group.fadeOutTime = 0.3f;
        for (var i = 0; i < faders; i++)
        {
            var go = new GameObject("element" + i, typeof(RectTransform));
            go.transform.SetParent(panel.transform, false);
            var rect = (RectTransform)go.transform;
            rect.anchorMin = rect.anchorMax = new Vector2(0.5f, 0.5f);
            rect.sizeDelta = new Vector2(200, 100);
            go.AddComponent<CanvasGroup>();
            group.faderList.Add(go.AddComponent<Fader>());
        }
        setup?.Invoke(group);
        return group;
    }

    /// <summary>
    /// Rounding matters because a float division such as 0.3 / 0.01 may fall just below 30, and a
    /// plain cast would then lose a frame.
    /// </summary>
    private void Seconds(float s) => Frames((int)MathF.Round(s / 0.01f));

    private TableView List(Transform parent)
    {
        var go = new GameObject("List", typeof(RectTransform));
        // Inactive while it is added, so the TableView wakes only once it sits under its parent.
        go.SetActive(false);
        go.transform.SetParent(parent, false);
        var list = go.AddComponent<TableView>();
        go.SetActive(true);
        return list;
    }

    [Fact]
    public void A_fade_out_puts_the_panel_away_its_time_and_a_tenth_later_unless_a_fade_in_comes_first()
    {
        var group = Group("Dialog", 1);
        group.FadeIn();
        Seconds(0.3f);
        Assert.Same(group.transform, group.faderList[0].parent);

        group.FadeOut(false);
        // The panel goes away at 0.3 + 0.1 = 0.4 s. It is checked at 0.38 s and again at 0.42 s,
        // leaving two frames on each side.
        Seconds(0.38f);
        Assert.True(group.gameObject.activeSelf);
        Seconds(0.04f);
        Assert.False(group.gameObject.activeSelf);

        group.FadeIn();
        Assert.True(group.gameObject.activeSelf);
        group.FadeOut(false);
        Seconds(0.2f);
        // This fade-in comes 0.2 s into the fade-out and must cancel the pending put-away; 0.4 s
        // later its moment has passed and the panel is still active.
        group.FadeIn();
        Seconds(0.4f);
        Assert.True(group.gameObject.activeSelf);

        // With true the group is destroyed at the end, not just deactivated, so IsAlive turns
        // false.
        group.FadeOut(true);
        Seconds(0.42f);
        Assert.False(group.IsAlive);
    }

    [Fact]
    public void Sub_groups_follow_and_only_a_real_fade_out_empties_the_lists()
    {
        var inner = Group("Inner", 1);
        var group = Group("Outer", 1, g => g.groupList.Add(inner));
        var list = List(group.transform);
        group.tableList.Add(list);
        group.FadeIn();
        Seconds(0.3f);

        // Neither three-argument call, playing from 0.1 or paused at 0, may mark the table view as
        // dying; the plain FadeOut(false) further down does so at once.
        group.FadeOut(false, 0.1f, true);
        Assert.False(list.dying);
        group.FadeIn();
        group.FadeOut(false, 0f, false);
        Assert.False(list.dying);
        // Paused at its start, the put-away never comes.
        Seconds(0.6f);
        Assert.True(group.gameObject.activeSelf);
        Assert.True(inner.gameObject.activeSelf);

        group.FadeIn();
        group.FadeOut(false);
        Assert.True(list.dying);
        // 0.45 s is past the 0.4 s put-away, and the inner group, reached only through groupList,
        // must be gone as well.
        Seconds(0.45f);
        Assert.False(group.gameObject.activeSelf);
        Assert.False(inner.gameObject.activeSelf);
    }

    [Fact]
    public void A_destroyed_fader_is_reported_and_skipped()
    {
        var group = Group("Mail", 2);
        // The list keeps its entry for the destroyed fader, so each later call has to pass over
        // it.
        EngineObject.DestroyImmediate(group.faderList[0].gameObject);
        group.FadeIn();
        Assert.Contains(Logs, l => l.Type == LogType.Warning && l.Message == "FADER NOT FOUND IN:Mail");
        Assert.Same(group.transform, group.faderList[1].parent);
        group.FadeOut(false);
        // These calls run with the dead entry still in the list and must neither throw nor cancel
        // the put-away.
        group.ResetIn();
        group.Init(true);
        Seconds(0.5f);
        Assert.False(group.gameObject.activeSelf);
    }

    [Fact]
    public void Animators_play_the_in_and_out_states_of_the_fade_layer()
    {
        // The state names asserted below are the layer name and the state joined by a dot, so both
        // must match what FaderGroup plays.
        var layer = new AnimatorLayer { name = FaderGroup.INOUT_LAYER, defaultState = "IN" };
        layer.states.Add(new AnimatorState { name = "IN", clip = new AnimationClip { name = "in", length = 1f } });
        layer.states.Add(new AnimatorState { name = "OUT", clip = new AnimationClip { name = "out", length = 1f } });
        var controller = new RuntimeAnimatorController();
        controller.layers.Add(layer);
        var group = Group("Hero", 0);
        var animator = group.gameObject.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        group.animatorList.Add(animator);

        group.FadeOut(false, 0.5f, false);
        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("IN_OUT.OUT"));
        // The second argument is the starting point as a share of the state. The false after it
        // leaves the fade paused, hence speed 0.
        Assert.Equal(0.5f, info.normalizedTime, 3);
        Assert.Equal(0f, animator.speed);

        group.PlayBackWards();
        Assert.True(animator.isInPlayback);

        group.FadeIn();
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("IN_OUT.IN"));
        // The fade-in has to undo the pause as well as change the state, or the animator would
        // stay frozen at speed 0.
        Assert.Equal(1f, animator.speed);
    }
}

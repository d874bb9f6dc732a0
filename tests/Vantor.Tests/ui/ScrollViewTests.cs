/*
 * Drives ScrollView with simulated pointers and frames and reads back where its container ends up.
 * Scroller builds the viewport and container and runs one frame, so a test begins with locks and
 * ranges already worked out. From there Frames or Host.RunFrame moves time on, Drag or Pointer
 * supplies input, and At gives the position to compare. Where the pivots are left alone, a
 * container wider than the viewport by n travels between x = -n and x = 0, which most expected
 * numbers here follow from.
 */
using System.Numerics;
using Platform;
using VantorLib.UI;

namespace Vantor.Tests.ui;

/// <summary>The free scroller: axis locks, the drag with its rubber band, the glide back and the auto-scroll.</summary>
public sealed class ScrollViewTests : ControlsTestBase
{
    // The viewport spans (20, 100) to (620, 500) on the screen; the container's lower-left corner starts on the viewport's.
    private const float PressX = 320, PressY = 300;

    /// <summary>
    /// The viewport stays inactive until the container is assigned and setup has run, so ScrollView
    /// wakes with its final settings. With the default viewport the overflow is cw - 600 by ch -
    /// 400.
    /// </summary>
    private ScrollView Scroller(float cw, float ch, float sw = 600f, float sh = 400f, Action<ScrollView>? setup = null)
    {
        var viewport = Widget("Viewport", 20, 100, sw, sh, active: false);
        var content = Widget("Content", 20, 100, cw, ch, viewport.transform);
        var scroll = viewport.AddComponent<ScrollView>();
        scroll.container = (RectTransform)content.transform;
        setup?.Invoke(scroll);
        viewport.SetActive(true);
        Host.RunFrame();
        return scroll;
    }

    private static Vector3 At(ScrollView s) => s.container!.localPosition;

    /// <summary>Drags pointer 1 from the press point by (dx, dy) in <paramref name="frames"/> even steps, calling <paramref name="each"/> after each frame.</summary>
    private void Drag(float dx, float dy, int frames, Action? each = null, bool release = true) =>
        DragPointer(PressX, PressY, dx, dy, frames, each, release);

    /// <summary>
    /// Each axis is judged alone: 602 - 2 = 600 fits the viewport's 600 and locks x, while 603 - 2
    /// = 601 leaves it free. In the last row the container fits exactly, yet nothing locks because
    /// autoLock is off.
    /// </summary>
    [Theory]
    [InlineData(602f, 400f, true, true, true)]
    [InlineData(603f, 400f, true, false, true)]
    [InlineData(900f, 403f, true, false, false)]
    [InlineData(500f, 300f, true, true, true)]
    [InlineData(600f, 400f, false, false, false)]
    public void An_axis_locks_where_the_viewport_is_at_least_the_container_less_two(float cw, float ch, bool autoLock, bool lockedX, bool lockedY)
    {
        var scroll = Scroller(cw, ch, setup: s => s.autoLock = autoLock);

        Assert.Equal((lockedX, lockedY), (scroll.lockedX, scroll.lockedY));
    }

    [Fact]
    public void With_both_axes_locked_presses_and_frames_move_nothing()
    {
        // The starting speed would carry the container off within the 20 frames if a locked axis
        // still obeyed it.
        var scroll = Scroller(600f, 400f, setup: s => s.speed = new Vector2(500f, 500f));
        Drag(200, 100, 10);
        Frames(20);

        Assert.Equal(Vector3.Zero, At(scroll));
        Assert.Empty(scroll.touchingIds);
    }

    [Fact]
    public void The_ranges_are_the_overflow_shifted_by_the_pivots_and_widened_by_the_gap()
    {
        var scroll = Scroller(900f, 1000f, setup: s =>
        {
            s.container!.pivot = new Vector2(0.5f, 1f);
            ((RectTransform)s.transform).pivot = new Vector2(0f, 0.5f);
        });

        // x: overflow 300, shift 900·0.5 − 0; y: overflow 600, shift 1000·1 − 400·0.5.
        Assert.Equal(new Rect(150f, 200f, 300f, 600f), scroll.rect);
        // The gap adds 200 on each side: x starts at 150 - 200 = -50 and spans 300 + 400 = 700, y
        // starts at 200 - 200 = 0 and spans 600 + 400 = 1000.
        Assert.Equal(new Rect(-50f, 0f, 700f, 1000f), scroll.rectWithBorder);
    }

    [Theory]
    [InlineData(600f, 0f, 200f)]
    [InlineData(-900f, -300f, -500f)]
    public void Dragged_past_an_edge_it_shows_at_most_the_gap_of_overscroll_and_springs_back_exactly_onto_the_end(float dx, float end, float border)
    {
        var scroll = Scroller(900f, 400f);
        var farthest = 0f;
        // Measures the distance past the end in the direction of the drag, so one maximum serves
        // both rows; it is negative, and so ignored, while the container is inside its range.
        void Track() => farthest = Math.Max(farthest, dx > 0 ? At(scroll).X - end : end - At(scroll).X);

        Drag(dx, 0, 30, Track);
        Assert.InRange(farthest, 100f, 200f);
        Assert.InRange(At(scroll).X, Math.Min(end, border), Math.Max(end, border));

        // Tracking goes on after the release, because leftover speed could still push the
        // container past the gap before it turns back.
        for (var i = 0; i < 150; i++)
        {
            Host.RunFrame();
            Track();
        }
        Assert.True(farthest <= 200f, "overscroll " + farthest);
        Assert.Equal(end, At(scroll).X);
        Assert.Equal(0f, scroll.speed.X);
    }

    [Fact]
    public void A_negative_gap_rests_the_container_inside_each_end_and_lets_it_be_dragged_to_the_ends()
    {
        // The overflow is 500, so the ends are -500 and 0, and a gap of -50 draws the resting
        // range in to -450 and -50. The container starts at 0, outside that range, and must settle
        // at -50 untouched.
        var scroll = Scroller(1100f, 400f, setup: s => s.BounceGap = -50f);
        Assert.Equal((-450f, -50f), (scroll.rect.xMin, scroll.rect.xMax));
        Assert.Equal((-500f, 0f), (scroll.rectWithBorder.xMin, scroll.rectWithBorder.xMax));

        Frames(100);
        Assert.Equal(-50f, At(scroll).X);

        // The pointer stays down so the position is read under the drag; once released, the
        // container would glide back to -50.
        Drag(2000, 0, 40, release: false);
        Assert.InRange(At(scroll).X, -3f, 0f);
        Pointer(PressX + 2000, PressY, false);
        Frames(100);
        Assert.Equal(-50f, At(scroll).X);

        Drag(-3000, 0, 40, release: false);
        Assert.InRange(At(scroll).X, -500f, -497f);
    }

    [Fact]
    public void A_press_moving_less_than_two_units_moves_nothing_and_a_longer_drag_follows_the_pointer()
    {
        var scroll = Scroller(900f, 900f, setup: s => s.container!.anchoredPosition = new Vector2(-100f, -200f));
        // This offset is about 1.96 long, just under the threshold of two.
        Drag(1.9f, -0.5f, 5, release: false);
        Assert.Equal(new Vector3(-100f, -200f, 0f), At(scroll));

        // The offset counts from the press point, not from the last pointer position: -100 - 30 =
        // -130 and -200 + 40 = -160.
        Pointer(PressX - 30, PressY + 40, true);
        Assert.Equal(new Vector3(-130f, -160f, 0f), At(scroll));
        // Back within the click distance, the drag is no longer damped.
        Pointer(PressX - 5, PressY, true);
        Assert.Equal(new Vector3(-105f, -200f, 0f), At(scroll));
    }

    [Fact]
    public void Released_while_moving_it_glides_on_and_slows_down()
    {
        // The range is -2400 to 0 and the drag ends near -1700, so the slowing measured below
        // cannot come from the pull of an edge.
        var scroll = Scroller(3000f, 400f, setup: s => s.container!.anchoredPosition = new Vector2(-1500f, 0f));
        Drag(-200, 0, 10);
        var released = At(scroll).X;
        Assert.True(scroll.speed.X < -500f, "speed " + scroll.speed.X);

        Frames(10);
        var early = released - At(scroll).X;
        Frames(10);
        var later = released - At(scroll).X - early;
        Assert.True(early > later && later > 0f, $"{early} then {later}");
    }

    [Fact]
    public void Auto_scroll_travels_to_each_end_at_its_speed_pausing_there_and_never_moves_a_locked_axis()
    {
        var scroll = Scroller(900f, 400f, setup: s =>
        {
            s.autoScroll = true;
            s.speed = new Vector2(100f, 50f);
            s.container!.anchoredPosition = new Vector2(-300f, 0f);
        });
        Assert.True(scroll.lockedY);

        var positions = new List<float>();
        for (var i = 0; i < 300; i++)
        {
            Host.RunFrame();
            positions.Add(At(scroll).X);
            Assert.Equal(0f, At(scroll).Y);
        }

        // The first pause, then 300 units at 100 a second; the end is held for the pause, then it goes back.
        var reachedFrame = positions.IndexOf(0f);
        // A pause of about 0.4 seconds plus 300 / 100 = 3 seconds of travel gives 3.4. The search
        // for exactly 0 also requires the container to land on the end.
        Assert.InRange(reachedFrame * Step, 3.36f, 3.46f);
        var leftFrame = positions.FindIndex(reachedFrame, x => x < 0f);
        Assert.InRange((leftFrame - reachedFrame) * Step, 0.38f, 0.46f);
        Assert.Equal(-100f, scroll.speed.X);
        Assert.InRange(positions[^1], -230f, -210f);
    }

    [Fact]
    public void A_press_stops_the_auto_scroll_for_good()
    {
        var scroll = Scroller(900f, 400f, setup: s =>
        {
            s.autoScroll = true;
            s.speed = new Vector2(-100f, 0f);
        });
        Frames(60);
        // Press and release share one point, so the touch alone, without any drag, has to end the
        // auto-scroll.
        Pointer(PressX, PressY, true);
        Pointer(PressX, PressY, false);
        var stopped = At(scroll);
        Frames(200);

        Assert.False(scroll.autoScroll);
        Assert.Equal(stopped, At(scroll));
    }

    [Fact]
    public void A_short_drag_over_a_button_in_the_container_moves_the_content_and_still_clicks_it()
    {
        var scroll = Scroller(900f, 400f, setup: s => s.container!.anchoredPosition = new Vector2(-100f, 0f));
        var button = Widget("Button", 200, 200, 200, 200, scroll.container).AddComponent<ButtonEx>();
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        // The press at (320, 300) is inside the button, and 15 units further the pointer is still
        // over it, so the release can count as a click.
        Drag(15, 0, 3);

        Assert.Equal(1, clicks);
        Assert.True(At(scroll).X > -100f);
        Assert.Empty(scroll.touchingIds);
    }
}

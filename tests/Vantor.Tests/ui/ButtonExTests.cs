/*
 * Checks when ButtonEx raises onClick and onHold for sequences of injected pointer positions. Each
 * test builds a button whose listeners append "click" or "hold" to one list, plays a press through
 * Pointer and Hold, and compares the list, so order and count are checked together. The base class
 * supplies the canvas and the 0.02 s clock that turn seconds into frames.
 */
using Platform.EventSystems;
using VantorLib.UI;

namespace Vantor.Tests.ui;

/// <summary>The stricter click and the hold of the extended button, from injected pointers.</summary>
public sealed class ButtonExTests : ControlsTestBase
{
    private readonly List<string> _events = new();
    private readonly List<PointerEventData> _holds = new();

    /// <summary>A 200 x 100 button at (100, 100) that records its clicks and holds.</summary>
    private ButtonEx Button(Platform.Transform? parent = null)
    {
        // With its corner at (100, 100) the button covers x 100 to 300 and y 100 to 200; the
        // pointer positions below rely on these edges.
        var button = Widget("Button", 100, 100, 200, 100, parent).AddComponent<ButtonEx>();
        button.onClick.AddListener(() => _events.Add("click"));
        button.onHold.AddListener(e =>
        {
            _events.Add("hold");
            _holds.Add(e);
        });
        return button;
    }

    [Fact]
    public void A_short_press_within_the_distance_clicks_once_and_does_not_hold()
    {
        Button();
        Pointer(150, 150, true);
        Pointer(160, 160, true);
        // 0.3 s at 0.02 s a step is 15 pointer calls, well short of the one-second hold.
        Hold(160, 160, 0.3f);
        Pointer(160, 160, false);
        // 75 frames are 1.5 s, long enough for a hold wrongly left running after the release to
        // show up.
        Frames(75);

        Assert.Equal(["click"], _events);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void A_still_press_held_one_second_of_real_time_holds_once_and_its_release_clicks_nothing(float timeScale)
    {
        Button();
        // At scale 0 the game clock stands still, so the hold can fire only if it is timed in real
        // time.
        AtTimeScale(timeScale, () =>
        {
            Pointer(150, 150, true);
            Hold(150, 150, 0.9f);
            Assert.Empty(_events);

            // 0.9 s plus 0.3 s passes the one-second mark, so the hold falls within this stretch.
            Hold(150, 150, 0.3f);
            Assert.Equal(["hold"], _events);
            Assert.Equal(1, _holds[0].pointerId);
            Assert.Equal(new System.Numerics.Vector2(150, 150), _holds[0].position);

            // Staying down for another 1.5 s must not raise a second hold.
            Hold(150, 150, 1.5f);
            Pointer(150, 150, false);
        });

        Assert.Equal(["hold"], _events);
    }

    [Theory]
    [InlineData(20f, true)]
    [InlineData(21f, false)]
    public void A_press_that_strays_farther_than_twenty_pixels_never_clicks_even_when_it_comes_back(float distance, bool clicks)
    {
        Button();
        Pointer(150, 150, true);
        Pointer(150 + distance, 150, true);
        // The pointer is back at its start on release, so comparing only the start and end points
        // would wrongly click at 21. Exactly 20 still counts as within the distance.
        Pointer(150, 150, true);
        Pointer(150, 150, false);

        Assert.Equal(clicks ? ["click"] : [], _events);
    }

    [Fact]
    public void A_second_finger_ends_the_first_press_without_a_click()
    {
        Button();
        Pointer(150, 150, true, id: 1);
        Pointer(250, 150, true, id: 2);
        // Both fingers are released over the button, yet neither release may click, since the
        // second press cancelled the first.
        Pointer(150, 150, false, id: 1);
        Pointer(250, 150, false, id: 2);
        Frames(75);

        Assert.Empty(_events);
    }

    [Fact]
    public void A_press_that_leaves_the_button_does_not_click_when_it_comes_back()
    {
        Button();
        Pointer(110, 150, true);
        // The move is only 15 pixels, within the click distance, but x = 95 lies outside the left
        // edge at 100. Leaving the button is what cancels the click.
        Pointer(95, 150, true);
        Pointer(110, 150, true);
        Pointer(110, 150, false);

        Assert.Empty(_events);
    }

    [Theory]
    [InlineData(15f, true)]
    [InlineData(25f, false)]
    public void A_drag_that_ends_over_the_button_clicks_as_a_drop_while_it_stayed_within_the_distance(float distance, bool clicks)
    {
        var area = Widget("Area", 0, 0, 640, 600);
        // The sink sits on the button's parent, so the move becomes a drag there and the release
        // over the button is a drop.
        var sink = area.AddComponent<DragSink>();
        Button(area.transform);
        Pointer(150, 150, true);
        // Even 150 + 25 = 175 is still inside the button, so only the distance separates the two
        // cases.
        Pointer(150, 150 + distance, true);
        Pointer(150, 150 + distance, false);

        Assert.Equal(1, sink.Drags);
        Assert.Equal(clicks ? ["click"] : [], _events);
    }

    [Fact]
    public void A_click_goes_through_even_when_the_button_is_not_interactable()
    {
        var button = Button();
        button.interactable = false;
        Pointer(150, 150, true);
        // Here interactable does not hold the click back, so callers cannot rely on it to block
        // onClick.
        Pointer(150, 150, false);

        Assert.Equal(["click"], _events);
    }
}

/*
 * Checks a swipe-to-dismiss controller by what it asks of its fader, with a recorder in place of
 * any animation. Swipe() builds the object and presses pointer 1; DragTo then moves that same
 * event object and runs one frame. No drag event is sent, so the controller has to read the new
 * position from the object it got at the press.
 */
using System.Numerics;
using Platform;
using Platform.EventSystems;
using VantorLib.UI;

namespace Vantor.Tests.ui;

/// <summary>An element fade that records what the swipe asks of it.</summary>
public sealed class SwipeFader : MonoBehaviour, IFader
{
    public List<string> Calls { get; } = new();

    public void FadeIn() => Calls.Add("in");

    public void FadeOut(bool suicide) => Calls.Add("out " + suicide);

    public void FadeIn(float startTime, bool play) => Calls.Add($"in {startTime:0.###} {play}");

    public void FadeOut(bool suicide, float startTime, bool play) =>
        Calls.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"out {suicide} {startTime:0.###} {play}"));

    public void PlayBackWards() => Calls.Add("back");

    public void AddDelayAsCell(float delay)
    {
    }

    public void SetAutoFadeIn(bool b)
    {
    }

    public void ResetIn()
    {
    }

    public void ResetOut()
    {
    }

    public void ClearTweens()
    {
    }

    public void Init(bool force)
    {
    }

    public float GetFadeInTime() => 0.2f;

    /// <summary>
    /// One second makes a seek time equal to the share of the swipe covered: 0.4 of the way is
    /// recorded as 0.4.
    /// </summary>
    public float GetFadeOutTime() => 1f;
}

// Frames of 10 ms: a pointer moving one pixel a frame drags at 100 pixels per second once the speed settles.
public sealed class FaderSlideOutControllerTests() : VantorEngineTestBase(0.01)
{
    private (FaderSlideOutController Swipe, SwipeFader Fader, PointerEventData Pointer) Swipe()
    {
        var go = new GameObject("toast", typeof(RectTransform));
        var fader = go.AddComponent<SwipeFader>();
        var swipe = go.AddComponent<FaderSlideOutController>();
        var pointer = new PointerEventData(null!) { pointerId = 1, pressPosition = new Vector2(100, 100), position = new Vector2(100, 100) };
        swipe.OnPointerDown(pointer);
        return (swipe, fader, pointer);
    }

    /// <summary>
    /// Offsets count from the press position, not from the last call, so repeating a value holds
    /// the pointer still.
    /// </summary>
    private void DragTo(PointerEventData pointer, float along, float aside = 0f)
    {
        pointer.position = pointer.pressPosition + new Vector2(along, aside);
        Frames(1);
    }

    /// <summary>
    /// The seeks fit (along − 20) / 400: 220 gives 0.5 and 420 gives 1, while 15 falls short of the
    /// first 20 pixels.
    /// </summary>
    public static TheoryData<float, float, string?> Drags => new()
    {
        // along, aside, the last seek of the fade-out (none: no scrubbing)
        { 15f, 0f, null },
        { 220f, 0f, "out False 0.5 False" },
        { 420f, 0f, "out False 1 False" },
        { -50f, 0f, null },
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void A_drag_along_the_swipe_scrubs_the_fade_out_past_the_prepare_length(float along, float aside, string? seek)
    {
        var (_, fader, pointer) = Swipe();
        DragTo(pointer, along, aside);
        DragTo(pointer, along, aside);
        // An empty list gives null here, so a null seek demands that nothing at all was asked of
        // the fader.
        Assert.Equal(seek, fader.Calls.LastOrDefault());
        if (seek is not null)
            Assert.Contains(Messages, m => m.EndsWith(" -", StringComparison.Ordinal));
    }

    [Fact]
    public void A_sideways_gesture_is_let_go_before_scrubbing_and_a_second_pointer_is_ignored()
    {
        var (swipe, fader, pointer) = Swipe();
        var other = new PointerEventData(null!) { pointerId = 2, pressPosition = new Vector2(0, 0), position = new Vector2(300, 0) };
        swipe.OnPointerDown(other);
        DragTo(pointer, 10f, 30f);
        // On its own this offset would seek to 0.5; after the sideways move the gesture is over
        // and nothing is recorded.
        DragTo(pointer, 220f);
        Assert.Empty(fader.Calls);
    }

    [Fact]
    public void A_quick_release_past_half_dismisses_once_and_a_still_one_plays_back()
    {
        var (swipe, fader, pointer) = Swipe();
        var dismissed = 0;
        swipe.callback = _ => dismissed++;
        // Ends at (180 − 20) / 400 = 0.4 of the way, after enough one-pixel frames for the speed
        // to settle.
        for (var along = 100f; along <= 180f; along++)
            DragTo(pointer, along);
        // 0.4 of the way at 100 pixels per second: 0.4 + 100 / 400 × 0.5 = 0.525.
        swipe.OnPointerUp(pointer);
        swipe.OnEndDrag(pointer);
        Assert.Equal("out True 0.4 True", fader.Calls.Last());
        Assert.Equal(1, dismissed);

        fader.Calls.Clear();
        swipe.OnPointerDown(pointer);
        for (var i = 0; i < 5; i++)
            DragTo(pointer, 180f);
        // Standing still lets the speed die down. By the sum above, 0.4 of the way needs more than
        // 80 pixels per second to pass half.
        for (var i = 0; i < 60; i++)
            DragTo(pointer, 180f);
        swipe.OnPointerUp(pointer);
        swipe.OnEndDrag(pointer);
        Assert.Equal("back", fader.Calls.Last());
        Assert.Single(fader.Calls, "back");
        Assert.Equal(1, dismissed);
    }
}

/*
 * Checks when the actions registered with TimeTicker run, in which order, and when their items are
 * dropped. The constructor makes an owner and a ticker for each test, and the static Add reaches
 * that ticker through TimeTicker.Instance. Tests of counting and order call Tick directly, so no
 * game time passes; tests of the clock go through Frames at 0.25 s a frame. A ticker must exist
 * before Add is called, or Add throws.
 */
using Platform;
using VantorLib;

namespace Vantor.Tests.core;

public sealed class TimeTickerTests : VantorEngineTestBase
{
    private readonly TimeTicker _ticker;
    private readonly GameObject _owner;

    public TimeTickerTests() : base(frameStep: 0.25)
    {
        _owner = new("owner");
        _ticker = new GameObject("TimeTikcer").AddComponent<TimeTicker>();
    }

    /// <summary>The 1-based ticks at which each item ran, over <paramref name="ticks"/> direct ticks.</summary>
    private List<int> RunsOver(int seconds, int ticks)
    {
        var runs = new List<int>();
        // Captured by the action and reused as the loop variable, so each run records the number
        // of the tick that called it.
        var tick = 0;
        TimeTicker.Add(() => runs.Add(tick), seconds, _owner);
        for (tick = 1; tick <= ticks; tick++)
            _ticker.Tick();
        return runs;
    }

    /// <summary>
    /// Intervals of zero and below behave like 1, and 11 lies beyond the ten ticks, so it gives no
    /// run.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { 3, 6, 9 })]
    [InlineData(4, new[] { 4, 8 })]
    [InlineData(1, new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 })]
    [InlineData(0, new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 })]
    [InlineData(-5, new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 })]
    [InlineData(11, new int[0])]
    public void An_item_runs_at_every_nth_tick_after_it_was_added(int seconds, int[] expected) =>
        Assert.Equal(expected, RunsOver(seconds, 10));

    [Fact]
    public void The_ticker_ticks_once_a_second_of_game_clock_starting_at_once()
    {
        Assert.Same(_ticker, TimeTicker.Instance);
        var ticks = new List<float>();
        // Leaving the owner out is not the same as passing null: this item runs, while one added
        // with a null owner is dropped.
        TimeTicker.Add(() => ticks.Add(Platform.Time.time), 1);
        Frames(13); // game time 0 .. 3.0
        Assert.Equal([0f, 1f, 2f, 3f], ticks);
        Platform.Time.timeScale = 0f;
        // Twelve frames would be 3 s at normal scale; at scale 0 the game clock stands still and
        // no tick is added.
        Frames(12);
        Assert.Equal(4, ticks.Count);
    }

    [Fact]
    public void An_item_cancelled_by_an_earlier_action_still_counts_in_that_tick_and_goes_at_the_next()
    {
        var runs = new List<string>();
        // Declared ahead so the first action can capture it; it is assigned before the first Tick
        // reads it.
        TickItem? second = null;
        TimeTicker.Add(() =>
        {
            runs.Add("first");
            second!.Cancel();
        }, 1, _owner);
        second = TimeTicker.Add(() => runs.Add("second"), 1, _owner);
        _ticker.Tick();
        Assert.Equal(["first", "second"], runs);
        Assert.True(second.cancel);
        _ticker.Tick();
        Assert.Equal(["first", "second", "first"], runs);
        Assert.Equal(1, _ticker.Count);
    }

    [Fact]
    public void Items_without_a_live_owner_are_dropped_without_running()
    {
        var runs = new List<string>();
        var doomed = new GameObject("doomed");
        TimeTicker.Add(() => runs.Add("destroyed owner"), 1, doomed);
        TimeTicker.Add(() => runs.Add("no owner"), 1, null);
        TimeTicker.Add(() => runs.Add("live"), 1, _owner);
        // Destroyed at once, since no frame runs before the tick to carry out a deferred
        // destruction.
        EngineObject.DestroyImmediate(doomed);
        _ticker.Tick();
        Assert.Equal(["live"], runs);
        Assert.Equal(1, _ticker.Count);
    }

    [Fact]
    public void An_item_added_by_a_tick_action_waits_for_the_next_tick()
    {
        var runs = new List<string>();
        TimeTicker.Add(() =>
        {
            runs.Add("adder");
            if (runs.Count == 1)
                TimeTicker.Add(() => runs.Add("added"), 1, _owner);
        }, 1, _owner);
        _ticker.Tick();
        Assert.Equal(["adder"], runs);
        _ticker.Tick();
        Assert.Equal(["adder", "adder", "added"], runs);
    }

    [Fact]
    public void A_failing_action_ends_the_tick_and_the_items_behind_it_count_on_at_the_next()
    {
        // An interval of 5 is not reached in two ticks, so count shows how often the item was
        // visited: 1 ahead of the exception, 0 behind it. The missed visit is not made up, so the
        // next tick gives 2 and 1.
        var counted = TimeTicker.Add(() => { }, 5, _owner);
        var failing = TimeTicker.Add(() => throw new InvalidOperationException("tick failure"), 1, _owner);
        var behind = TimeTicker.Add(() => { }, 5, _owner);
        Assert.Throws<InvalidOperationException>(_ticker.Tick);
        Assert.Equal(1, counted.count);
        Assert.Equal(0, behind.count);
        failing.Cancel();
        _ticker.Tick();
        Assert.Equal(2, counted.count);
        Assert.Equal(1, behind.count);
    }

    [Fact]
    public void Destroying_the_ticker_stops_its_items()
    {
        var runs = 0;
        TimeTicker.Add(() => runs++, 1);
        TimeTicker.Add(() => runs++, 1, _owner);
        Frames(1);
        Assert.Equal(2, runs);
        EngineObject.Destroy(_ticker.gameObject);
        Frames(20);
        Assert.Equal(2, runs);
        Assert.Equal(0, _ticker.Count);
    }

    [Fact]
    public void Add_before_any_ticker_fails_clearly()
    {
        // The constructor has already made a ticker; the reset takes it away so that both
        // overloads of Add find none.
        HostReset.ResetRun();
        var e = Assert.Throws<InvalidOperationException>(() => TimeTicker.Add(() => { }, 1));
        Assert.Contains("TimeTicker", e.Message);
        Assert.Throws<InvalidOperationException>(() => TimeTicker.Add(() => { }, 1, _owner));
    }
}

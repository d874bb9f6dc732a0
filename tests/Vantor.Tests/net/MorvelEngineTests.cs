/*
 * Checks when MorvelEngine runs the actions queued for the main thread: in each frame while the
 * component is enabled, and from a TimeTicker entry while the program is paused. Tests queue
 * actions with Utils.runOnUiThread, then run frames or tick by hand, and compare what ran with
 * enabled, needKeepAlive and backgroundTicker. open switches the drain on. close ends the engine
 * on another thread, hands its done action back to the main thread and then disables the
 * component, unless an open came in between.
 */
using morvel.util;
using Platform;
using VantorLib;
using VantorLib.Net;

namespace Vantor.Tests.net;

public sealed class MorvelEngineTests : NetTestBase
{
    private HeadlessBackend HeadlessWindow => (HeadlessBackend)Host.Backend;

    /// <summary>
    /// The engine learns of the change only in a frame, so one has to run before the result can be
    /// checked.
    /// </summary>
    private void Pause(bool paused)
    {
        HeadlessWindow.IsMinimized = paused;
        Frames(1);
    }

    [Fact]
    public void It_wakes_disabled_as_the_instance_and_drains_only_from_open()
    {
        Assert.Same(NetEngine, MorvelEngine.Instance);
        Assert.False(NetEngine.enabled);
        var ran = 0;
        // Queued before the open, the action must neither run nor get lost: ran is 0 after two
        // frames and 1 after the first frame that follows open.
        Utils.runOnUiThread(() => ran++);
        Frames(2);
        Assert.Equal(0, ran);

        NetEngine.open();
        Frames(1);

        Assert.Equal(1, ran);
    }

    [Fact]
    public void A_failing_action_in_the_frame_drain_spares_the_rest_of_the_batch_and_reaches_the_log()
    {
        NetEngine.open();
        var ran = new List<string>();
        // Failing and working actions alternate on purpose: a drain that stops at the first
        // exception loses "second", and one that survives just a single exception loses "fourth".
        Utils.runOnUiThread(() => throw new InvalidOperationException("first broke"));
        Utils.runOnUiThread(() => ran.Add("second"));
        Utils.runOnUiThread(() => throw new InvalidOperationException("third broke"));
        Utils.runOnUiThread(() => ran.Add("fourth"));

        Frames(1);

        Assert.Equal(["second", "fourth"], ran);
        Assert.Contains(Logs, l => l.Type == LogType.Exception && l.Message.Contains("first broke", StringComparison.Ordinal));
        Assert.Contains(Logs, l => l.Type == LogType.Exception && l.Message.Contains("third broke", StringComparison.Ordinal));
        // A further frame shows that the exceptions did not switch the component off.
        Frames(1);
        Assert.True(NetEngine.enabled);
    }

    [Fact]
    public void The_network_trace_reaches_the_engine_log_from_warnings_up()
    {
        NetTrace.RouteToEngineLog();
        try
        {
            Trace.warn("frame size out of range 99999999");
            Trace.error("refused key-exchange value", new InvalidOperationException("out of range"));
            Trace.info("only informative");
        }
        finally
        {
            // The trace is static, so the route is taken out even when a call above throws;
            // otherwise it would stay in place for later tests.
            Trace.open(null, Trace.Level.Warn);
        }

        Assert.Contains(Logs, l => l.Type == LogType.Warning && l.Message == "frame size out of range 99999999");
        // An error arrives as a warning too, with the exception's text in the same entry.
        Assert.Contains(Logs, l => l.Type == LogType.Warning && l.Message.StartsWith("refused key-exchange value", StringComparison.Ordinal)
            && l.Message.Contains("out of range", StringComparison.Ordinal));
        Assert.DoesNotContain(Logs, l => l.Message == "only informative");
    }

    [Fact]
    public void Close_runs_its_done_action_on_the_main_thread_after_the_engine_closed_then_disables()
    {
        NetEngine.open();
        var main = Environment.CurrentManagedThreadId;
        // Null means that the done action has not run yet, so the one variable serves both the
        // wait and the thread check.
        int? doneThread = null;
        var reopened = false;

        NetEngine.close(() =>
        {
            doneThread = Environment.CurrentManagedThreadId;
            // The engine is closed by now, so it opens again at once.
            morvel.endpoint.Endpoint.openEngine();
            reopened = true;
        });
        FramesUntil(() => doneThread is not null, "the done action");

        Assert.Equal(main, doneThread);
        Assert.True(reopened);
        // The done action opened the endpoint's engine directly and not through NetEngine.open, so
        // the component still ends up disabled.
        Assert.False(NetEngine.enabled);
    }

    [Fact]
    public void Close_of_an_engine_never_opened_still_hands_the_done_action_back()
    {
        var done = false;
        // The component is disabled at this point, and the done action has to arrive all the same.
        NetEngine.close(() => done = true);
        FramesUntil(() => done, "the done action");

        Assert.False(NetEngine.enabled);
    }

    [Fact]
    public void An_open_after_a_close_has_finished_but_before_the_frame_saw_it_keeps_the_drain_on()
    {
        NetEngine.open();
        using var closed = new ManualResetEventSlim();
        var done = false;
        NetEngine.close(() => done = true);
        // This second close goes past the component and signals through an event instead of the
        // queue, so its end can be awaited without a frame. A frame run here could let the first
        // close disable the component before the open below.
        morvel.endpoint.Endpoint.closeEngine(closed.Set);
        Assert.True(closed.Wait(Timeout));
        // Both closes have run on their threads; this open comes before any frame has seen them.
        NetEngine.open();
        FramesUntil(() => done, "the done action");

        Assert.True(NetEngine.enabled);
    }

    /// <summary>
    /// In the first row a pause with needKeepAlive set adds an entry and uses the flag up, true to
    /// false. In the fifth a resume cancels the leftover, adds nothing and leaves the flag true.
    /// Only a pause clears the flag.
    /// </summary>
    public static TheoryData<bool, bool, bool, bool, bool> PauseRows() => new()
    {
        // needKeepAlive, a leftover entry, pause flag → new entry, needKeepAlive after
        { true, false, true, true, false },
        { true, true, true, true, false },
        { false, true, true, false, false },
        { false, false, true, false, false },
        { true, true, false, false, true },
        { false, true, false, false, false },
    };

    [Theory]
    [MemberData(nameof(PauseRows))]
    public void Pause_events_cancel_any_entry_and_a_pause_asked_for_adds_one(bool keepAlive, bool leftover, bool paused, bool added, bool keepAliveAfter)
    {
        new GameObject("TimeTikcer").AddComponent<TimeTicker>();
        // A resume event needs a pause before it.
        if (!paused)
            Pause(true);
        // The leftover and the flag are set after the preparing pause, which would otherwise
        // cancel the one and clear the other.
        var old = leftover ? TimeTicker.Add(() => { }, 1, NetEngine) : null;
        NetEngine.backgroundTicker = old;
        NetEngine.needKeepAlive = keepAlive;

        Pause(paused);

        if (old is not null)
            Assert.True(old.cancel);
        Assert.Equal(added, NetEngine.backgroundTicker is not null);
        Assert.Equal(keepAliveAfter, NetEngine.needKeepAlive);
        if (added)
        {
            Assert.Equal(1, NetEngine.backgroundTicker!.time);
            Assert.Same(NetEngine, NetEngine.backgroundTicker.obj);
        }
    }

    [Fact]
    public void The_pause_pump_drains_each_second_while_paused_stops_on_resume_and_the_next_pause_pumps_nothing()
    {
        var ticker = new GameObject("TimeTikcer").AddComponent<TimeTicker>();
        NetEngine.needKeepAlive = true;
        Pause(true);
        var entry = NetEngine.backgroundTicker;
        Assert.NotNull(entry);

        var ran = new List<string>();
        Utils.runOnUiThread(() => throw new InvalidOperationException("pump broke"));
        Utils.runOnUiThread(() => ran.Add("a"));
        // Ticking by hand replaces the wait of a second. No frame runs between queueing and
        // checking, so only the pump can have run the action.
        ticker.Tick();
        Assert.Equal(["a"], ran);
        Assert.Contains(Logs, l => l.Type == LogType.Exception && l.Message.Contains("pump broke", StringComparison.Ordinal));
        Utils.runOnUiThread(() => ran.Add("b"));
        ticker.Tick();
        Assert.Equal(["a", "b"], ran);

        Pause(false);
        Assert.True(entry.cancel);
        Assert.Null(NetEngine.backgroundTicker);
        Assert.False(NetEngine.needKeepAlive);
        // The first pause used the flag up and nobody set it again, so this pause adds no entry
        // and "c" stays queued through the tick.
        Pause(true);
        Assert.Null(NetEngine.backgroundTicker);
        Utils.runOnUiThread(() => ran.Add("c"));
        ticker.Tick();
        Assert.Equal(["a", "b"], ran);
    }
}

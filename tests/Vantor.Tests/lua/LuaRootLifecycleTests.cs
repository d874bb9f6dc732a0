/*
 * Follows the Lua state that a LuaRoot component owns from its periodic tick to its disposal.
 * Ticks are timed by game time, so those tests move a manual clock to exact moments with FrameAt.
 * Disposal is handed to the ThreadHelper's main-thread queue with a delay, so those tests count
 * frames of a known length.
 */
using Platform;
using VantorLib;

namespace Vantor.Tests.lua;

public sealed class LuaRootLifecycleTests : LuaHostTestBase
{
    public LuaRootLifecycleTests()
    {
        Lua.DoString(PreloadMain);
    }

    /// <summary>Game time of each frame after the first (at 0), and whether that frame ticks.</summary>
    public static TheoryData<double[], bool[], float> Frames_and_ticks => new()
    {
        { [0.5, 1.0, 1.02, 2.0, 2.02, 2.03, 3.0, 3.5], [false, false, true, false, false, true, false, true], 3.5f },
        { [0.25, 0.5, 0.75, 1.0, 1.25, 2.25, 2.5], [false, false, false, false, true, false, true], 2.5f },
        { [1.0], [false], 0f },
        { [3.0, 3.25], [true, false], 3.0f },
    };

    /// <summary>
    /// A tick needs strictly more than one second since the last. In the first row 1.0 does not
    /// tick but 1.02 does; 2.02 is just one second later and waits, 2.03 ticks, and 3.5 is the next
    /// after that.
    /// </summary>
    [Theory]
    [MemberData(nameof(Frames_and_ticks))]
    public void The_state_ticks_in_the_first_frame_after_more_than_one_second_of_game_clock(double[] times, bool[] ticks, float lastTick)
    {
        var root = AddLuaRoot();
        Assert.Equal(0f, root.lastGCTime);
        FrameAt(0);
        var seen = new List<bool>();
        foreach (var t in times)
        {
            FrameAt(t);
            // A tick stores the current time in lastGCTime, so equality shows that this very frame
            // ticked.
            seen.Add(root.lastGCTime == Time.time);
        }
        Assert.Equal(ticks, seen);
        Assert.Equal(lastTick, root.lastGCTime, 1e-5f);
    }

    [Fact]
    public void A_tick_runs_what_other_threads_posted_to_the_state()
    {
        AddLuaRoot();
        FrameAt(0);
        var ran = 0;
        var state = Lua;
        var worker = new Thread(() => state.MainThreadPoster(() => ran++));
        worker.Start();
        // Joining first makes sure the action is queued before any frame runs, so a count of 0 at
        // 1.0 means it is waiting for the tick.
        Assert.True(worker.Join(TimeSpan.FromSeconds(10)));

        FrameAt(1.0);
        Assert.Equal(0, ran);
        FrameAt(1.5);
        Assert.Equal(1, ran);
    }

    /// <summary>Runs one frame at game time <paramref name="t"/> (frames may be seconds apart).</summary>
    private void FrameAt(double t)
    {
        // Time steps are capped by maximumDeltaTime, so it is raised to let a frame cover several
        // seconds.
        Time.maximumDeltaTime = 10f;
        // With no automatic step, only the Advance below moves the clock, and the frame lands
        // exactly on t.
        Backend.FrameStep = 0;
        Backend.ManualClock.Advance(t - Backend.ManualClock.Now);
        Host.RunFrame();
    }

    [Fact]
    public void Destruction_disposes_the_state_in_the_first_drain_a_tenth_of_a_second_later()
    {
        new GameObject("ThreadHelper").AddComponent<ThreadHelper>();
        var root = AddLuaRoot();
        // The destruction happens in the first frame after Destroy. One frame later 0.0625 s have
        // passed, short of 0.1, and after the second 0.125 s, so the state is disposed in the
        // third.
        Backend.FrameStep = 0.0625;
        Frames(2);
        var state = Lua;

        EngineObject.Destroy(root.gameObject);
        Frames(1);
        Assert.False(state.IsDisposed);
        Frames(1);
        Assert.False(state.IsDisposed);
        Frames(1);
        Assert.True(state.IsDisposed);
        Assert.Empty(LogsOf(LogType.Exception));
    }

    [Fact]
    public void Without_a_live_ThreadHelper_the_disposal_is_dropped()
    {
        // A run starts without a main-thread queue.
        var root = AddLuaRoot();
        Frames(1);
        EngineObject.Destroy(root.gameObject);
        // Five frames of the default 0.1 s go well past the delay, yet the state still runs code
        // because no queue took the disposal.
        Frames(5);
        Assert.False(Lua.IsDisposed);
        Assert.Equal(1L, Lua.DoString("return 1")[0]);
    }
}

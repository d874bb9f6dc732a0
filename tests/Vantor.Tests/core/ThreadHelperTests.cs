/*
 * Checks how ThreadHelper moves work between threads. RunInMainThread queues an action, with or
 * without a delay in game time, and a later frame's drain runs it once due. RunAsync goes the
 * other way, to a pool thread, and passes a delayed call through the main-thread queue first. Most
 * tests queue actions that note a name in a shared list, run frames by hand and then compare the
 * list. The static calls need a registered instance, which the constructor creates before each
 * test.
 */
using System.Collections.Concurrent;
using Platform;
using VantorLib;

namespace Vantor.Tests.core;

public sealed class ThreadHelperTests : VantorEngineTestBase
{
    /// <summary>
    /// Upper limit for waiting on other threads. A wait ends as soon as its signal comes, so the
    /// full time is spent only when something fails.
    /// </summary>
    private static readonly TimeSpan s_wait = TimeSpan.FromSeconds(20);

    private readonly ThreadHelper _helper;
    private readonly List<string> _ran = new();

    public ThreadHelperTests()
    {
        _helper = new GameObject("ThreadHelper").AddComponent<ThreadHelper>();
    }

    /// <summary>
    /// The name is added when the action runs, not when it is queued, so the list shows the real
    /// order of execution.
    /// </summary>
    private Action Note(string what) => () => _ran.Add(what);

    [Fact]
    public void Waking_registers_the_instance_and_the_drain_runs_each_frame_in_queue_order()
    {
        Assert.Same(_helper, ThreadHelper.Instance);
        ThreadHelper.RunInMainThread(Note("a"));
        // Zero and negative delays behave like no delay: these two run in the same frame as "a"
        // and keep their place behind it.
        ThreadHelper.RunInMainThread(Note("b"), 0f);
        ThreadHelper.RunInMainThread(Note("c"), -1f);
        Assert.Equal(3, _helper.QueuedItemCount);
        Frames(1);
        Assert.Equal(["a", "b", "c"], _ran);
        Assert.Equal(0, _helper.QueuedItemCount);
    }

    [Fact]
    public void An_action_queued_during_the_drain_waits_for_the_next_frame()
    {
        ThreadHelper.RunInMainThread(() =>
        {
            _ran.Add("first");
            ThreadHelper.RunInMainThread(Note("queued by first"));
            _helper.Drain(); // a nested drain must not run it early either
        });
        Frames(1);
        Assert.Equal(["first"], _ran);
        Frames(1);
        Assert.Equal(["first", "queued by first"], _ran);
    }

    [Fact]
    public void Delayed_actions_come_due_on_the_game_clock_and_equal_items_both_run()
    {
        Frames(1); // game time 0
        // One delegate queued twice at the same game time with the same delay gives two items that
        // compare equal. Removing due items by value could therefore drop one that has not run.
        var same = Note("same");
        // Queued first but due last: at 0.1 nothing is due, at 0.2 both 0.15 items are, and at 0.3
        // this one is.
        ThreadHelper.RunInMainThread(Note("0.25"), 0.25f);
        ThreadHelper.RunInMainThread(same, 0.15f);
        ThreadHelper.RunInMainThread(same, 0.15f);
        Assert.Equal(3, _helper.QueuedItemCount);
        Frames(1); // 0.1
        Assert.Empty(_ran);
        Frames(1); // 0.2
        Assert.Equal(["same", "same"], _ran);
        Frames(1); // 0.3
        Assert.Equal(["same", "same", "0.25"], _ran);
        Assert.Equal(0, _helper.QueuedItemCount);
    }

    [Fact]
    public void A_delayed_item_does_not_come_due_while_the_clock_stands_still()
    {
        Frames(1);
        // At scale 0 the twenty frames add no game time, so the 0.05 s delay cannot run out
        // however many frames pass.
        Platform.Time.timeScale = 0f;
        ThreadHelper.RunInMainThread(Note("later"), 0.05f);
        Frames(20);
        Assert.Empty(_ran);
        Platform.Time.timeScale = 1f;
        Frames(2);
        Assert.Equal(["later"], _ran);
    }

    [Fact]
    public void A_failing_action_is_logged_and_the_rest_of_its_batch_still_runs()
    {
        Frames(1);
        ThreadHelper.RunInMainThread(Note("before"));
        ThreadHelper.RunInMainThread(() => throw new InvalidOperationException("boom"));
        ThreadHelper.RunInMainThread(Note("after"));
        ThreadHelper.RunInMainThread(() => throw new InvalidOperationException("late boom"), 0.05f);
        ThreadHelper.RunInMainThread(Note("delayed after"), 0.05f);
        // This one frame of 0.1 s covers the immediate actions and both 0.05 s ones. Each throw
        // must be caught around its own action, or "after" and "delayed after" would be missing.
        Frames(1);
        Assert.Equal(["before", "after", "delayed after"], _ran);
        var errors = Logs.Where(l => l.Type == LogType.Exception).Select(l => l.Message).ToList();
        Assert.Equal(2, errors.Count);
        Assert.Contains("boom", errors[0]);
        Assert.Contains("late boom", errors[1]);
        Assert.Equal(0, _helper.QueuedItemCount);
    }

    [Fact]
    public void After_the_object_is_destroyed_new_actions_are_dropped_without_a_message()
    {
        // Whether this one still runs is left open; the checks concern only actions queued after
        // the destruction.
        ThreadHelper.RunInMainThread(Note("queued before"));
        EngineObject.Destroy(_helper.gameObject);
        Frames(2);
        // Counted once the object is gone, so messages from the destruction itself do not disturb
        // the comparison.
        var logged = Logs.Count;
        ThreadHelper.RunInMainThread(Note("dropped"));
        ThreadHelper.RunInMainThread(Note("dropped too"), 1f);
        Frames(3);
        Assert.DoesNotContain("dropped", _ran);
        Assert.DoesNotContain("dropped too", _ran);
        Assert.Equal(logged, Logs.Count);
    }

    [Fact]
    public void Clear_empties_both_lists_and_says_how_many_went()
    {
        Frames(1);
        for (var i = 0; i < 3; i++)
            ThreadHelper.RunInMainThread(Note("now"));
        ThreadHelper.RunInMainThread(Note("later"), 1f);
        ThreadHelper.RunInMainThread(Note("later"), 2f);
        Assert.Equal(5, _helper.QueuedItemCount);
        // The reported number adds both lists: three immediate and two delayed actions make 5.
        _helper.Clear();
        Assert.Equal(0, _helper.QueuedItemCount);
        Assert.Contains(Logs, l => l.Type == LogType.Log && l.Message == "5 actions cleared from loomer.");
        // Thirty frames are 3 s, longer than both delays, so an item that survived the clear would
        // have run by now.
        Frames(30);
        Assert.Empty(_ran);
    }

    [Fact]
    public void Producers_on_many_threads_lose_and_duplicate_nothing()
    {
        const int threads = 8, perThread = 2000;
        var seen = new int[threads * perThread];
        var mainThread = Environment.CurrentManagedThreadId;
        var offMain = 0;
        // Releases the producers together, so that their calls overlap instead of running one
        // thread after another.
        using var go = new Barrier(threads);
        var producers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            go.SignalAndWait(s_wait);
            for (var i = 0; i < perThread; i++)
            {
                // Ids are unique across threads: thread 2, item 5 gets 2 * 2000 + 5 = 4005. A
                // count of 0 then means a lost action and 2 a repeated one.
                var id = t * perThread + i;
                ThreadHelper.RunInMainThread(() =>
                {
                    // The counters take no lock, which holds only while the actions run on the one
                    // draining thread; offMain tests that condition.
                    if (Environment.CurrentManagedThreadId != mainThread)
                        offMain++;
                    seen[id]++;
                });
            }
        })).ToList();
        producers.ForEach(p => p.Start());
        // Drain while they produce, so producers and the drain really contend.
        var deadline = DateTime.UtcNow + s_wait;
        // The deadline ends the loop if a producer hangs, and the Join below then fails the test.
        while (producers.Any(p => p.IsAlive) && DateTime.UtcNow < deadline)
            Frames(1);
        Assert.All(producers, p => Assert.True(p.Join(s_wait)));
        // Runs what was queued after the loop's last drain.
        Frames(1);
        Assert.Equal(0, offMain);
        Assert.All(seen, n => Assert.Equal(1, n));
        Assert.Equal(0, _helper.QueuedItemCount);
    }

    [Fact]
    public void RunAsync_runs_on_the_pool_and_its_exception_goes_to_the_log()
    {
        using var done = new ManualResetEventSlim();
        // Starts as the test thread's id, so the inequality below holds only if the action has
        // stored a different one.
        var ranOn = Environment.CurrentManagedThreadId;
        var pool = false;
        ThreadHelper.RunAsync(() =>
        {
            ranOn = Environment.CurrentManagedThreadId;
            pool = Thread.CurrentThread.IsThreadPoolThread;
            done.Set();
        });
        Assert.True(done.Wait(s_wait));
        Assert.NotEqual(Environment.CurrentManagedThreadId, ranOn);
        Assert.True(pool);

        using var logged = new ManualResetEventSlim();
        void OnLine(LogEntry e)
        {
            if (e.Message.Contains("pool failure"))
                logged.Set();
        }
        // Attached before the call, because the pool thread may log before RunAsync has even
        // returned.
        EngineLog.Written += OnLine;
        try
        {
            ThreadHelper.RunAsync(() => throw new InvalidOperationException("pool failure"));
            Assert.True(logged.Wait(s_wait));
        }
        finally
        {
            // Detached on failure too, or the handler would stay on the event after this test.
            EngineLog.Written -= OnLine;
        }
        // A pool failure arrives as an ordinary Log line, whereas a failing main-thread action is
        // logged as an Exception.
        Assert.Contains(Logs, l => l.Type == LogType.Log && l.Message.Contains("InvalidOperationException") && l.Message.Contains("pool failure"));
    }

    [Fact]
    public void Delayed_RunAsync_starts_no_earlier_than_its_delay()
    {
        Frames(1); // game time 0
        using var started = new ManualResetEventSlim();
        ThreadHelper.RunAsync(started.Set, 0.35f);
        Frames(3); // up to 0.3
        // The clock stands at 0.3, short of 0.35. The brief wait gives an action started too early
        // time to show itself on its pool thread.
        Assert.False(started.Wait(TimeSpan.FromMilliseconds(50)));
        Frames(1); // 0.4: the hand-off runs and queues the pool work
        Assert.True(started.Wait(s_wait));
    }

    [Fact]
    public void RunAsync_before_any_instance_fails_clearly()
    {
        // Removes the instance the constructor registered, so both forms of RunAsync have to
        // throw.
        HostReset.ResetRun();
        var e = Assert.Throws<InvalidOperationException>(() => ThreadHelper.RunAsync(() => { }));
        Assert.Contains("ThreadHelper", e.Message);
        Assert.Throws<InvalidOperationException>(() => ThreadHelper.RunAsync(() => { }, 1f));
        ThreadHelper.RunInMainThread(Note("dropped")); // no instance: dropped silently
    }

    [Fact]
    public void Delayed_items_compare_by_time_and_action()
    {
        // Both do nothing, yet they are separate delegates, so items holding them must differ even
        // at equal times.
        Action a = () => { }, b = () => { };
        var x = new ThreadHelper.DelayedQueueItem { time = 1f, action = a };
        Assert.Equal(x, new ThreadHelper.DelayedQueueItem { time = 1f, action = a });
        Assert.NotEqual(x, new ThreadHelper.DelayedQueueItem { time = 1f, action = b });
        Assert.NotEqual(x, new ThreadHelper.DelayedQueueItem { time = 2f, action = a });
    }
}

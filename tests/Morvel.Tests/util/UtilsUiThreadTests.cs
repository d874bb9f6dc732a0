/*
 * Exercises the process-wide queue in Utils: runOnUiThread adds an action from any thread, and
 * uiThreadSchedule runs the waiting ones on the thread that calls it. The tests play the main
 * thread by calling uiThreadSchedule themselves. They fix the rules for order, for actions added
 * during a drain, for failures and for concurrent producers. The last part shows a Dispatcher
 * built on the same queue.
 */
using morvel.util;
using Stopwatch = System.Diagnostics.Stopwatch;

namespace Morvel.Tests.util;

// The queue is process-wide; only this class uses it, and its tests run one at a time.
[Collection(TraceCollection.Name)]
public class UtilsUiThreadTests
{
    /// <summary>
    /// xUnit constructs the class anew for each test, so actions left in the static queue are run
    /// off before a test adds its own.
    /// </summary>
    public UtilsUiThreadTests() => DrainLeftovers();

    private static void DrainLeftovers()
    {
        try
        {
            Utils.uiThreadSchedule();
        }
        catch (Exception)
        {
            // Left by an earlier test on purpose.
        }
    }

    [Fact]
    public void Drain_runs_queued_actions_in_order_once()
    {
        var order = new List<int>();
        for (var i = 0; i < 5; i++)
        {
            // A for loop has one variable for all its rounds, so without this copy the lambdas
            // would all add 5.
            var n = i;
            Utils.runOnUiThread(() => order.Add(n));
        }

        Utils.uiThreadSchedule();
        Utils.uiThreadSchedule();

        Assert.Equal([0, 1, 2, 3, 4], order);
    }

    [Fact]
    public void Drain_of_an_empty_queue_does_nothing()
    {
        Utils.uiThreadSchedule();
        Utils.uiThreadSchedule();
    }

    [Fact]
    public void Action_queued_during_a_drain_runs_at_the_next()
    {
        var order = new List<string>();
        Utils.runOnUiThread(() =>
        {
            order.Add("first");
            // Must wait for the next drain. If a drain ran until the queue was empty, an action
            // that queues itself again would never let it return.
            Utils.runOnUiThread(() => order.Add("queued by first"));
        });
        Utils.runOnUiThread(() => order.Add("second"));

        Utils.uiThreadSchedule();
        Assert.Equal(["first", "second"], order);
        Utils.uiThreadSchedule();
        Assert.Equal(["first", "second", "queued by first"], order);
    }

    [Fact]
    public void Failing_middle_action_does_not_lose_the_batch()
    {
        var runs = new int[3];
        var failure = new InvalidOperationException("middle");
        Utils.runOnUiThread(() => runs[0]++);
        Utils.runOnUiThread(() =>
        {
            runs[1]++;
            throw failure;
        });
        Utils.runOnUiThread(() => runs[2]++);

        Assert.Same(failure, Assert.Throws<InvalidOperationException>(Utils.uiThreadSchedule));
        // Picks up anything the failed drain left behind. The counts then show that no action was
        // lost and none ran twice.
        Utils.uiThreadSchedule();

        Assert.Equal([1, 1, 1], runs);
    }

    [Fact]
    public void First_failure_is_rethrown_and_later_ones_are_traced()
    {
        using var capture = new TraceCapture(Trace.Level.Error);
        var ran = false;
        Utils.runOnUiThread(() => throw new InvalidOperationException("first"));
        Utils.runOnUiThread(() => throw new ArgumentException("second"));
        Utils.runOnUiThread(() => ran = true);

        var thrown = Assert.Throws<InvalidOperationException>(Utils.uiThreadSchedule);

        Assert.Equal("first", thrown.Message);
        // Only one drain has run, so the third action must have run in it despite two failures
        // before it.
        Assert.True(ran);
        Assert.Contains(capture.Texts, t => t.Contains("System.ArgumentException: second"));
    }

    [Fact]
    public void Actions_from_many_threads_each_run_once_in_producer_order()
    {
        const int Producers = 4;
        const int PerProducer = 2_000;
        // One list per producer, filled only by the drains on the test thread, so the lists need
        // no lock.
        var seen = new List<int>[Producers];
        for (var p = 0; p < Producers; p++)
            seen[p] = new List<int>();

        var producers = Enumerable.Range(0, Producers).Select(p => Task.Factory.StartNew(() =>
        {
            for (var i = 0; i < PerProducer; i++)
            {
                var n = i;
                Utils.runOnUiThread(() => seen[p].Add(n));
            }
        }, TaskCreationOptions.LongRunning)).ToArray();

        var clock = Stopwatch.StartNew();
        // Drains while the producers are still adding, until all 8,000 actions have run or the
        // time limit passes.
        while (seen.Sum(s => s.Count) < Producers * PerProducer && clock.Elapsed < Bounded.Timeout)
            Utils.uiThreadSchedule();

        Bounded.Completes(Task.WhenAll(producers));
        // Would run any action still queued, which would make a list longer than expected below.
        Utils.uiThreadSchedule();
        Assert.All(seen, s => Assert.Equal(Enumerable.Range(0, PerProducer), s));
    }

    [Fact]
    public void Dispatcher_run_on_the_queue_returns_once_the_main_thread_ran_it()
    {
        var dispatcher = new Dispatcher(Utils.runOnUiThread);
        var failure = new InvalidOperationException("on the main thread");

        // Runs on another thread because dispatcher.run blocks until its action has been drained.
        // Called on the test thread, it would never reach the loop below.
        var caller = Task.Factory.StartNew(() => dispatcher.run(() => throw failure), TaskCreationOptions.LongRunning);
        var clock = Stopwatch.StartNew();
        while (!caller.IsCompleted && clock.Elapsed < Bounded.Timeout)
        {
            Utils.uiThreadSchedule();
            Thread.Yield();
        }

        // run hands the action's exception back as its result. It must not escape into
        // uiThreadSchedule, which would throw out of the loop above.
        Assert.Same(failure, Bounded.Result(caller));
    }

    [Fact]
    public void Missing_action_is_refused()
    {
        // The null is refused when it is queued, where the caller is still known, not later in a
        // drain.
        Assert.Throws<ArgumentNullException>(() => Utils.runOnUiThread(null!));
    }
}

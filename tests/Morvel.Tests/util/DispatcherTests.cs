/*
 * Checks how Dispatcher hands actions to an Executor and counts those not yet finished. The run
 * method blocks until its action has ended and returns the action's exception, while execute and
 * reuse only hand over and leave the count for await to watch. Several cases repeat over an inline
 * executor, the shared pool and one of its lanes, since the hand-over is synchronous in the first
 * and not in the others. Waits on await go through Bounded, so a count that is never dropped shows
 * up as a failed test and not as a hang.
 */
using morvel.util;

namespace Morvel.Tests.util;

/// <summary>
/// xUnit runs classes of one collection one after another, so this class cannot overlap
/// HashExecutorTests, which also captures trace output.
/// </summary>
[Collection(TraceCollection.Name)]
public class DispatcherTests
{
    private static readonly HashExecutor s_pool = new(4);

    public static TheoryData<string> Executors => ["inline", "pool", "lane"];

    private static Executor ExecutorNamed(string name) => name switch
    {
        "inline" => r => r(),
        "pool" => s_pool.execute,
        "lane" => s_pool.getExecutor("lane"),
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    [Theory]
    [MemberData(nameof(Executors))]
    public void Run_returns_the_action_exception(string executor)
    {
        var dispatcher = new Dispatcher(ExecutorNamed(executor));
        var thrown = new InvalidOperationException("run failure");

        var result = Bounded.Run(() => dispatcher.run(() => throw thrown));

        Assert.Same(thrown, result);
    }

    [Theory]
    [MemberData(nameof(Executors))]
    public void Run_returns_after_the_action_ran(string executor)
    {
        var dispatcher = new Dispatcher(ExecutorNamed(executor));
        // Managed thread ids are positive, so -1 can only mean the action has not run.
        var ranOn = -1;

        var result = Bounded.Run(() => dispatcher.run(() => ranOn = Environment.CurrentManagedThreadId));

        Assert.Null(result);
        Assert.NotEqual(-1, ranOn);
        Assert.Equal(0, dispatcher.running);
    }

    [Fact]
    public void Run_throws_only_when_the_hand_over_throws()
    {
        var refusal = new InvalidOperationException("refused");
        var dispatcher = new Dispatcher(_ => throw refusal);
        Assert.Same(refusal, Assert.Throws<InvalidOperationException>(() => dispatcher.run(() => { })));
    }

    [Fact]
    public void Await_with_nothing_handed_over_returns()
    {
        var dispatcher = new Dispatcher(r => r());
        Bounded.Run(dispatcher.@await);
    }

    [Fact]
    public void Await_waits_for_executed_actions()
    {
        var dispatcher = new Dispatcher(s_pool.execute);
        using var gate = new ManualResetEventSlim();
        var finished = 0;
        for (var i = 0; i < 3; i++)
        {
            dispatcher.execute(() =>
            {
                Assert.True(gate.Wait(Bounded.Timeout));
                Interlocked.Increment(ref finished);
            });
        }

        var waiting = Task.Factory.StartNew(dispatcher.@await, TaskCreationOptions.LongRunning);
        Assert.True(Bounded.StillRunningAfterAWhile(waiting));
        // None of the three actions can end before the gate opens, so the count must still be 3.
        Assert.Equal(3, dispatcher.running);

        gate.Set();
        Bounded.Completes(waiting);
        Assert.Equal(3, finished);
        Assert.Equal(0, dispatcher.running);
    }

    [Fact]
    public void Failed_action_on_a_lane_still_drops_the_count()
    {
        using var capture = new TraceCapture(Trace.Level.Error);
        var dispatcher = new Dispatcher(s_pool.getExecutor("fails"));

        dispatcher.execute(() => throw new InvalidOperationException("executed failure"));

        // Nothing is thrown to the caller here, so await returning is what shows that the failure
        // still lowered the count.
        Bounded.Run(dispatcher.@await);
        Assert.Equal(0, dispatcher.running);
    }

    [Fact]
    public void Failed_inline_action_reaches_the_runner_after_the_count_dropped()
    {
        var dispatcher = new Dispatcher(r => r());
        // With an inline executor the action runs inside execute, so its exception comes out of
        // that call.
        Assert.Throws<InvalidOperationException>(() => dispatcher.execute(() => throw new InvalidOperationException()));
        Assert.Equal(0, dispatcher.running);
        Bounded.Run(dispatcher.@await);
    }

    [Fact]
    public void Refused_hand_over_drops_the_count()
    {
        var dispatcher = new Dispatcher(_ => throw new InvalidOperationException("refused"));
        Assert.Throws<InvalidOperationException>(() => dispatcher.execute(() => { }));
        Assert.Equal(0, dispatcher.running);
        Bounded.Run(dispatcher.@await);
    }

    [Fact]
    public void Run_is_not_counted()
    {
        var dispatcher = new Dispatcher(r => r());
        // Starts at -1 so that a 0 can only come from the action itself.
        var seen = -1;
        dispatcher.run(() => seen = dispatcher.running);
        Assert.Equal(0, seen);
    }

    [Theory]
    [MemberData(nameof(Executors))]
    public void Reused_hand_over_runs_once_per_execute_and_is_counted(string executor)
    {
        var dispatcher = new Dispatcher(ExecutorNamed(executor));
        var runs = 0;
        // Runs may overlap on the pool, so the counter needs Interlocked.
        var reused = dispatcher.reuse(() => Interlocked.Increment(ref runs));

        for (var i = 0; i < 100; i++)
            reused.execute();

        Bounded.Run(dispatcher.@await);
        Assert.Equal(100, runs);
        Assert.Equal(0, dispatcher.running);
    }

    [Fact]
    public void Reused_hand_over_drops_the_count_once_when_refused_or_failing_inline()
    {
        var refusing = new Dispatcher(_ => throw new InvalidOperationException("refused"));
        var refused = refusing.reuse(() => { });
        var inline = new Dispatcher(r => r());
        var failing = inline.reuse(() => throw new InvalidOperationException("inline failure"));

        Assert.Throws<InvalidOperationException>(refused.execute);
        Assert.Throws<InvalidOperationException>(failing.execute);
        // The second failure shows that the hand-over can be used again after a throw. Two calls
        // raise the count twice, so a double drop on each would leave -2 instead of 0.
        Assert.Throws<InvalidOperationException>(failing.execute);

        Assert.Equal(0, refusing.running);
        Assert.Equal(0, inline.running);
        Bounded.Run(inline.@await);
    }
}

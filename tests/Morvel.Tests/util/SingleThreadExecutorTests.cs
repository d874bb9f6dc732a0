/*
 * Exercises an executor that runs queued actions one after another on a single named thread.
 * execute queues and drops failures, wait blocks until its action has run and rethrows its
 * failure, and shutdown finishes the queue before refusing more work. Blocking calls go through
 * Bounded, and shutdown usually sits in a finally block so that a failed assertion does not leave
 * the worker running. The plain lists and counters need no lock because the tests read them only
 * after shutdown has returned.
 */
using morvel.util;

namespace Morvel.Tests.util;

public class SingleThreadExecutorTests
{
    [Fact]
    public void Runs_actions_in_order_on_its_named_thread_past_failures()
    {
        var executor = new SingleThreadExecutor("worker-a");
        var seen = new List<string>();
        try
        {
            executor.execute(() => seen.Add("1 " + Thread.CurrentThread.Name));
            // The failure must neither surface from execute nor end the worker, or the third
            // action would not run.
            executor.execute(() => throw new InvalidOperationException("ignored"));
            executor.execute(() => seen.Add("3 " + Thread.CurrentThread.Name));
        }
        finally
        {
            Bounded.Run(executor.shutdown);
        }
        Assert.Equal(["1 worker-a", "3 worker-a"], seen);
    }

    [Fact]
    public void Wait_runs_on_the_worker_and_rethrows()
    {
        var executor = new SingleThreadExecutor("worker-b");
        try
        {
            var ranOn = Bounded.Run(() =>
            {
                string? name = null;
                executor.wait(() => name = Thread.CurrentThread.Name);
                return name;
            });
            Assert.Equal("worker-b", ranOn);

            var failure = new InvalidOperationException("carried back");
            var caught = Bounded.Run(() => Record.Exception(() => executor.wait(() => throw failure)));
            // Same requires the very exception object, so a wrapper around it would fail here.
            Assert.Same(failure, caught);
        }
        finally
        {
            Bounded.Run(executor.shutdown);
        }
    }

    [Fact]
    public void Wait_inside_a_queued_action_runs_at_once()
    {
        var executor = new SingleThreadExecutor("worker-c");
        var order = new List<string>();
        Exception? inner = null;
        try
        {
            executor.execute(() =>
            {
                order.Add("outer start");
                // Already on the worker: queueing this action and blocking would wait for a thread
                // that is itself waiting, so it has to run inline.
                executor.wait(() => order.Add("nested"));
                // Kept in a variable because execute swallows what a queued action throws, so an
                // assertion failing in here would go unnoticed.
                inner = Record.Exception(() => executor.wait(() => throw new FormatException()));
                order.Add("outer end");
            });
            executor.execute(() => order.Add("next"));
        }
        finally
        {
            Bounded.Run(executor.shutdown);
        }
        Assert.Equal(["outer start", "nested", "outer end", "next"], order);
        Assert.IsType<FormatException>(inner);
    }

    [Fact]
    public void Shutdown_runs_what_was_queued_then_refuses()
    {
        var executor = new SingleThreadExecutor("worker-d");
        var ran = 0;
        for (var i = 0; i < 100; i++)
            executor.execute(() => ran++);

        Bounded.Run(executor.shutdown);

        Assert.Equal(100, ran);
        var refused = Assert.Throws<InvalidOperationException>(() => executor.execute(() => { }));
        Assert.Equal("SingleThreadExecutor <worker-d> terminated", refused.Message);
        Assert.Throws<InvalidOperationException>(() => executor.wait(() => { }));
        // A repeated shutdown must return normally, unlike execute and wait, which throw by now.
        Bounded.Run(executor.shutdown);
    }

    [Fact]
    public void Missing_action_is_refused_with_its_text()
    {
        var executor = new SingleThreadExecutor("worker-e");
        try
        {
            var refused = Assert.Throws<ArgumentNullException>(() => executor.execute(null));
            // .NET appends the parameter name to this exception's message when one is set, so the
            // exact match also requires that none is.
            Assert.Equal("Action r == null", refused.Message);
        }
        finally
        {
            Bounded.Run(executor.shutdown);
        }
    }

    [Fact]
    public void Shutdown_from_the_worker_fails_instead_of_waiting_for_itself()
    {
        var executor = new SingleThreadExecutor("worker-f");
        try
        {
            // wait moves the shutdown call onto the worker and carries its exception back to the
            // test.
            var caught = Bounded.Run(() => Record.Exception(() => executor.wait(executor.shutdown)));
            Assert.IsType<InvalidOperationException>(caught);
        }
        finally
        {
            Bounded.Run(executor.shutdown);
        }
    }

    [Fact]
    public void Wait_racing_shutdown_never_hangs()
    {
        for (var round = 0; round < 50; round++)
        {
            var executor = new SingleThreadExecutor("worker-g");
            var waiter = Task.Factory.StartNew(() => Record.Exception(() => executor.wait(() => { })), TaskCreationOptions.LongRunning);
            Bounded.Run(executor.shutdown);
            // Both outcomes are valid: null when the action got in before shutdown,
            // InvalidOperationException when it was refused. Only a wait that stays blocked is
            // wrong.
            Assert.True(Bounded.Result(waiter) is null or InvalidOperationException);
        }
    }
}

namespace Morvel.Tests.util;

/// <summary>Waits that fail the test instead of hanging it.</summary>
internal static class Bounded
{
    public static readonly TimeSpan Timeout = Quellar.Testing.Waits.Timeout;

    /// <summary>
    /// The time limit, in milliseconds, of a call whose own limit is not under test: longer than <see cref="Timeout"/>,
    /// so a hang still fails the bounded wait while a slow machine never trips the limit.
    /// </summary>
    public const long UntestedLimitMilliseconds = 60_000;

    /// <summary>Runs a call that blocks on another thread and fails the test instead of hanging.</summary>
    public static void Run(Action blocking)
    {
        var task = Task.Factory.StartNew(blocking, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        Assert.True(task.Wait(Timeout), "the call did not return");
    }

    public static T Run<T>(Func<T> blocking)
    {
        var task = Task.Factory.StartNew(blocking, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        Assert.True(task.Wait(Timeout), "the call did not return");
        return task.Result;
    }

    public static void Wait(ManualResetEventSlim signal) => Assert.True(signal.Wait(Timeout), "the signal never came");

    public static void Wait(CountdownEvent countdown) => Assert.True(countdown.Wait(Timeout), "not everything ran");

    public static void Completes(Task task) => Assert.True(task.Wait(Timeout), "the task did not end");

    public static T Result<T>(Task<T> task)
    {
        Completes(task);
        return task.Result;
    }

    /// <summary>True when the task has not ended after a short while; only ever wrong towards passing.</summary>
    public static bool StillRunningAfterAWhile(Task task) => !task.Wait(TimeSpan.FromMilliseconds(50));
}

namespace Morvel.Tests.transport;

/// <summary>Runs a test body on its own thread and fails the test when it does not end in time.</summary>
internal static class Watchdog
{
    public static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    public static async Task Run(Action body)
    {
        using var cts = new CancellationTokenSource(Limit);
        var task = Task.Factory.StartNew(body, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        try
        {
            await task.WaitAsync(cts.Token);
        }
        catch (OperationCanceledException) when (!task.IsCompleted)
        {
            Assert.Fail("the test did not end within " + Limit + " (deadlock?)");
        }
    }
}

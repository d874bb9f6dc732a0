using morvel.util;
using Morvel.Tests.util;

namespace Morvel.Tests.transport;

/// <summary>A thread that plays the game's main thread: it drains the main-thread queue until disposed.</summary>
internal sealed class MainThread : IDisposable
{
    private readonly Thread _thread;
    private volatile bool _stop;

    public MainThread()
    {
        Drain();
        _thread = new Thread(Loop) { Name = "test main thread", IsBackground = true };
        _thread.Start();
        Id = _thread.ManagedThreadId;
    }

    public int Id { get; }

    public bool IsCurrent => Environment.CurrentManagedThreadId == Id;

    /// <summary>A dispatcher whose executor is the main-thread queue.</summary>
    public Dispatcher NewDispatcher() => new(Utils.runOnUiThread);

    /// <summary>Runs the action on the main thread and waits, bounded, until it has run; rethrows its failure.</summary>
    public void Run(Action action)
    {
        Exception? failure = null;
        using var done = new ManualResetEventSlim();
        Utils.runOnUiThread(() =>
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                failure = e;
            }
            done.Set();
        });
        Bounded.Wait(done);
        if (failure is not null)
            throw new AggregateException(failure);
    }

    public void Dispose()
    {
        _stop = true;
        Assert.True(_thread.Join(Bounded.Timeout), "the main thread did not stop");
        Drain();
    }

    private void Loop()
    {
        while (!_stop)
        {
            Drain();
            Thread.Sleep(1);
        }
    }

    private static void Drain()
    {
        try
        {
            Utils.uiThreadSchedule();
        }
        catch (Exception)
        {
            // A failing action is the test's to report.
        }
    }
}

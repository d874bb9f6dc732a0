using System.Runtime.ExceptionServices;

namespace morvel.util;

/// <summary>Runs queued actions one at a time, in order, on a named thread of its own.</summary>
/// <remarks>
/// The worker ignores exceptions of queued actions; <see cref="wait"/> carries them back to its caller.
/// The worker is a background thread, so one that was never shut down does not keep the process alive.
/// </remarks>
public sealed class SingleThreadExecutor
{
    private readonly object _lock = new();
    private readonly BlockingQueue<Action?> _q = new();
    private readonly Thread _thread;
    private readonly int _tid;
    private volatile bool _terminated;

    /// <summary>Creates and starts the worker thread named <paramref name="name"/>.</summary>
    public SingleThreadExecutor(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        _thread = new Thread(Loop) { Name = name, IsBackground = true };
        _tid = _thread.ManagedThreadId;
        _thread.Start();
    }

    /// <summary>Queues the action.</summary>
    /// <exception cref="ArgumentNullException">No action.</exception>
    /// <exception cref="InvalidOperationException">After <see cref="shutdown"/>.</exception>
    public void execute(Action? r)
    {
        if (r is null)
            throw new ArgumentNullException(null, "Action r == null");
        // Under the lock that shutdown takes, so nothing lands behind the stop marker and never runs.
        lock (_lock)
        {
            if (_terminated)
                throw new InvalidOperationException("SingleThreadExecutor <" + _thread.Name + "> terminated");
            _q.put(r);
        }
    }

    /// <summary>Runs the action on the worker thread and blocks until it has run; rethrows its exception.</summary>
    public void wait(Action r)
    {
        ArgumentNullException.ThrowIfNull(r);
        if (Environment.CurrentManagedThreadId == _tid)
        {
            r();
            return;
        }
        ExceptionDispatchInfo? failure = null;
        using var done = new ManualResetEventSlim();
        execute(() =>
        {
            try
            {
                r();
            }
            catch (Exception e)
            {
                failure = ExceptionDispatchInfo.Capture(e);
            }
            finally
            {
                done.Set();
            }
        });
        done.Wait();
        failure?.Throw();
    }

    /// <summary>Stops the worker after the actions already queued and waits until it has ended.</summary>
    /// <exception cref="InvalidOperationException">Called on the worker thread, which would wait for itself.</exception>
    public void shutdown()
    {
        if (Environment.CurrentManagedThreadId == _tid)
            throw new InvalidOperationException("SingleThreadExecutor <" + _thread.Name + "> shutdown from its own thread");
        lock (_lock)
        {
            if (!_terminated)
            {
                _terminated = true;
                _q.put(null);
            }
        }
        _thread.Join();
    }

    private void Loop()
    {
        while (_q.get() is { } action)
        {
            try
            {
                action();
            }
            catch
            {
                // A queued action's failure is its own business; the worker goes on.
            }
        }
    }
}

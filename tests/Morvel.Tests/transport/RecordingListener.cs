/*
 * Stands in for an application's listener so tests can see which callbacks were made, in what
 * order and on which thread. The callbacks store their arguments, then go through Record, which
 * notes the event, wakes waiters and may throw; the abort and removed callbacks run their hook
 * after that. Tests block in WaitFor until a named event shows up. One lock guards the event list,
 * while the other fields are read without it.
 */
using morvel.net;
using Morvel.Tests.util;

namespace Morvel.Tests.transport;

/// <summary>Records listener calls in order, checks they run on the main thread, and can throw or act in any of them.</summary>
internal sealed class RecordingListener(MainThread main) : ClientListener
{
    private readonly object _lock = new();
    private readonly List<string> _events = new();
    public readonly Inbox inbox = new();
    public readonly HashSet<string> throwIn = new();
    public Action<Transport?>? onAbortHook;
    public Action<Transport>? onRemovedHook;
    public volatile Transport? added, removed, aborted;
    public volatile Manager? manager;
    public bool offMainThread;

    public List<string> Events
    {
        get
        {
            lock (_lock)
                return _events.ToList();
        }
    }

    public void onManagerInitialized(Manager manager, Config config)
    {
        this.manager = manager;
        Record("init");
    }

    public void onManagerUninitialized(Manager manager) => Record("uninit");

    public void onTransportAdded(Transport transport)
    {
        // Stored before Record, so a test woken by WaitFor("added") already finds the transport
        // and its inbox in place.
        added = transport;
        transport.setSessionObject(inbox);
        Record("added");
    }

    public void onTransportRemoved(Transport transport)
    {
        removed = transport;
        Record("removed");
        onRemovedHook?.Invoke(transport);
    }

    public void onAbort(Transport? transport)
    {
        aborted = transport;
        Record(transport is null ? "abort(none)" : "abort");
        onAbortHook?.Invoke(transport);
    }

    /// <summary>Waits until the event has been recorded; returns all events so far.</summary>
    public List<string> WaitFor(string name)
    {
        var until = DateTime.UtcNow + Bounded.Timeout;
        lock (_lock)
        {
            while (!_events.Contains(name))
            {
                var left = until - DateTime.UtcNow;
                if (left <= TimeSpan.Zero)
                    Assert.Fail("no " + name + "; events: " + string.Join(", ", _events));
                // Wait gives up the lock while it sleeps, so Record can add; recomputing the time
                // left keeps pulses of other events from extending the deadline.
                Monitor.Wait(_lock, left);
            }
            return _events.ToList();
        }
    }

    private void Record(string name)
    {
        if (!main.IsCurrent)
            offMainThread = true;
        lock (_lock)
        {
            _events.Add(name);
            Monitor.PulseAll(_lock);
        }
        // Thrown after the event is listed and outside the lock, so a refused callback still shows
        // in Events, but its hook is skipped.
        if (throwIn.Contains(name))
            throw new InvalidOperationException("listener refuses " + name);
    }
}

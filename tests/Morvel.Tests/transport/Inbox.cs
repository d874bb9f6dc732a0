/*
 * Gathers messages from whichever thread processes them and lets a test block until enough have
 * come. Received adds under the lock and wakes the waiters, and WaitFor rechecks the count after
 * each wake.
 */
using morvel.net;
using Morvel.Tests.util;

namespace Morvel.Tests.transport;

/// <summary>Collects processed messages and waits, bounded, for a number of them.</summary>
internal sealed class Inbox : IInbox
{
    private readonly object _lock = new();
    private readonly List<Protocol> _got = new();
    public Action<Protocol>? onReceived;

    public void Received(Protocol p)
    {
        lock (_lock)
        {
            _got.Add(p);
            Monitor.PulseAll(_lock);
        }
        // Called outside the lock, so a slow callback does not block other threads; a waiter may
        // return before it has run.
        onReceived?.Invoke(p);
    }

    public List<Protocol> WaitFor(int count)
    {
        // One deadline covers the whole wait, so messages trickling in do not extend it.
        var until = DateTime.UtcNow + Bounded.Timeout;
        lock (_lock)
        {
            while (_got.Count < count)
            {
                var left = until - DateTime.UtcNow;
                if (left <= TimeSpan.Zero)
                    Assert.Fail("only " + _got.Count + " of " + count + " messages arrived");
                Monitor.Wait(_lock, left);
            }
            return _got.ToList();
        }
    }

    public List<string> Texts(int count) => WaitFor(count).Cast<Text>().Select(t => t.value).ToList();
}

/*
 * Stands in for the script engine in WebSocket session tests. The session calls action from its
 * own thread, which stores the event as text under a lock and wakes waiters, while the test thread
 * blocks in WaitFor or Closed until the event it needs is there. Registrations are kept in fields
 * for the test to use, and result lets a test choose what action returns.
 */
using morvel.codec;
using morvel.endpoint;
using Morvel.Tests.util;

namespace Morvel.Tests.endpoint.websocket;

/// <summary>The script side of a WebSocket session: records every event and registration in order.</summary>
internal sealed class WebSocketScripts(params int[] providers) : ScriptEngineHandle
{
    private readonly object _lock = new();
    private readonly List<string> _events = new();
    public Func<int, object?, int> result = (_, _) => 0;
    public DictionaryCache? cache;
    public volatile ScriptSender? sender;
    public volatile MvkDataReceiver? mvkReceiver;
    public volatile ProviderLoginDataManager? pldm;
    /// <summary>
    /// Stays -1 while events run on eventThread; otherwise holds the id of the latest wrong thread.
    /// It is recorded rather than asserted, since a failure thrown here would land in the caller of
    /// action and not in the test.
    /// </summary>
    public volatile int offThread = -1;
    /// <summary>The thread every event must run on, when set.</summary>
    public int eventThread = -1;

    public List<string> Events
    {
        get
        {
            lock (_lock)
                return _events.ToList();
        }
    }

    /// <summary>Waits, bounded, for the first event starting with <paramref name="start"/>; returns it.</summary>
    public string WaitFor(string start)
    {
        var until = DateTime.UtcNow + Bounded.Timeout;
        lock (_lock)
        {
            while (true)
            {
                var e = _events.FirstOrDefault(x => x.StartsWith(start, StringComparison.Ordinal));
                if (e is not null)
                    return e;
                var left = until - DateTime.UtcNow;
                Assert.True(left > TimeSpan.Zero, "no " + start + "; got " + string.Join(", ", _events));
                // Wait gives up the lock so that action can add an event, then the list is
                // searched again, because the wake-up may be for another event or for the time
                // running out.
                Monitor.Wait(_lock, left);
            }
        }
    }

    /// <summary>The close text, once it came.</summary>
    public string Closed() => WaitFor("close:")["close:".Length..];

    public ISet<int> getProviders() => providers.ToHashSet();

    public int action(int t, object? p)
    {
        if (eventThread >= 0 && Environment.CurrentManagedThreadId != eventThread)
            offThread = Environment.CurrentManagedThreadId;
        lock (_lock)
        {
            // Type 1 with "hi" is stored as "text:hi" and type 5 with "x" as "5:x"; a null value
            // leaves nothing after the colon.
            _events.Add((t == 1 ? "text:" : t == 2 ? "close:" : t + ":") + p);
            Monitor.PulseAll(_lock);
        }
        // Runs outside the lock and after the event is stored, so a callback that blocks does not
        // keep other threads from reading the events.
        return result(t, p);
    }

    public void registerScriptSender(ScriptSender sender) => this.sender = sender;

    public void registerMvkDataReceiver(MvkDataReceiver receiver) => mvkReceiver = receiver;

    public void registerProviderLoginDataManager(ProviderLoginDataManager pldm) => this.pldm = pldm;

    public DictionaryCache? getDictionaryCache() => cache;

    public void tunnel(int providerid, int label, string data)
    {
    }

    public void tunnel(int providerid, int label, Octets data)
    {
    }
}

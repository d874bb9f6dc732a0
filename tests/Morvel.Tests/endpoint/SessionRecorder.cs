/*
 * Stands in for both the listener and the script engine of a session and turns each recorded
 * callback into a short string in one list. Callbacks add to the list through Record, while the
 * test's thread blocks in WaitFor or reads a copy through Events; one lock guards the list and
 * carries the wake-up. Objects handed over by the session, such as the manager and the senders,
 * are kept in volatile fields for the test to use.
 */
using morvel.codec;
using morvel.endpoint;
using morvel.net;
using Morvel.Tests.transport;
using Morvel.Tests.util;

namespace Morvel.Tests.endpoint;

/// <summary>A session's listener and script side in one: records every call in order and checks it ran on the main thread.</summary>
internal sealed class SessionRecorder(MainThread main, params int[] scriptProviders) : EndpointListener, ScriptEngineHandle, TunnelSupport
{
    private readonly object _lock = new();
    private readonly List<string> _events = new();
    /// <summary>
    /// Event strings, such as "added", whose callback throws once it has been recorded. Fill it
    /// before the session starts, as it is read without the lock.
    /// </summary>
    public readonly HashSet<string> throwIn = new();
    /// <summary>
    /// Decides what the scripts answer to a call; 0 lets the session go on, and a test returns 3 to
    /// have it closed.
    /// </summary>
    public Func<int, object?, int> result = (_, _) => 0;
    public DictionaryCache? cache;
    public volatile EndpointManagerImpl? manager;
    public volatile ScriptSender? sender;
    public volatile TunnelSender? tunnelSender;
    public volatile Exception? error;
    public volatile bool offMainThread;

    public List<string> Events
    {
        get
        {
            lock (_lock)
                return _events.ToList();
        }
    }

    /// <summary>Waits, bounded, until the event has been recorded; returns all events so far.</summary>
    public List<string> WaitFor(string name)
    {
        // One deadline for the whole wait, so unrelated events that wake the loop do not lengthen
        // it. An event recorded earlier satisfies the call at once, so a second occurrence of the
        // same string cannot be waited for.
        var until = DateTime.UtcNow + Bounded.Timeout;
        lock (_lock)
        {
            while (!_events.Contains(name))
            {
                var left = until - DateTime.UtcNow;
                Assert.True(left > TimeSpan.Zero, "no " + name + "; got " + string.Join(", ", _events));
                // Wait gives up the lock while it sleeps, which lets Record add an event; the loop
                // then checks again, as the pulse may be for another one.
                Monitor.Wait(_lock, left);
            }
            return _events.ToList();
        }
    }

    private void Record(string e)
    {
        // Only sets a flag, since a failed assertion thrown here would go to the session code and
        // not to the test.
        if (!main.IsCurrent)
            offMainThread = true;
        lock (_lock)
        {
            _events.Add(e);
            Monitor.PulseAll(_lock);
        }
        // Throws after the event is stored and the lock is left, so a waiting test still sees the
        // callback that failed.
        if (throwIn.Contains(e))
            throw new InvalidOperationException("thrown in " + e);
    }

    public void onManagerInitialized(Manager manager, Config config)
    {
        // Stored before the event is recorded, so a test woken by "init" finds the manager set.
        // The error and script sender callbacks keep the same order.
        this.manager = (EndpointManagerImpl)manager;
        Assert.IsAssignableFrom<EndpointConfig>(config);
        Record("init");
    }

    public void onManagerUninitialized(Manager manager) => Record("uninit");

    public void onTransportAdded(Transport transport) => Record("added");

    public void onTransportRemoved(Transport transport) => Record("removed");

    public void onAbort(Transport? transport) => Record("abort");

    public void onSocketConnected() => Record("connected");

    public void onKeyExchangeDone() => Record("keyx");

    public void onKeepAlived(int ms) => Record("alive");

    public void onErrorOccured(int source, int code, Exception? exception)
    {
        error = exception;
        Record("error:" + source + "," + code);
    }

    public ISet<int> getProviders() => scriptProviders.ToHashSet();

    public int action(int t, object? p)
    {
        // A null argument adds nothing: type 2 with null gives "unload:", with 3009 "unload:3009".
        // Types other than 1 and 2 show as their number.
        Record((t == 1 ? "text:" : t == 2 ? "unload:" : t + ":") + p);
        return result(t, p);
    }

    public void registerScriptSender(ScriptSender sender)
    {
        this.sender = sender;
        Record("sender");
    }

    public void registerMvkDataReceiver(MvkDataReceiver receiver)
    {
    }

    public void registerProviderLoginDataManager(ProviderLoginDataManager pldm)
    {
    }

    public DictionaryCache? getDictionaryCache() => cache;

    public void tunnel(int providerid, int label, string data)
    {
    }

    public void tunnel(int providerid, int label, Octets data)
    {
    }

    public void onTunnel(int provider, int label, Octets data) => Record("ltunnel:" + provider + "," + label);

    public void registerTunnelSender(TunnelSender sender) => tunnelSender = sender;
}

/// <summary>A dictionary cache over a plain map.</summary>
internal sealed class MapCache(params string[] keys) : DictionaryCache
{
    /// <summary>
    /// Each key is stored as its own value, enough for tests that look only at the keys.
    /// </summary>
    private readonly Dictionary<string, string> _map = keys.ToDictionary(k => k, k => k);

    public void put(string key, string value) => _map[key] = value;

    public string? get(string key) => _map.GetValueOrDefault(key);

    public ICollection<string> keys() => _map.Keys;
}

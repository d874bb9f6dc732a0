using morvel.defines;
using morvel.net;

namespace morvel.endpoint;

/// <summary>
/// One invite flow: the outcome it gathers (initially (2, 2002) and no credential) and the temporary session
/// opened for it. Its own lock guards both; the flow holds it from the session's start until it waits, so no
/// wake-up is lost.
/// </summary>
/// <remarks>
/// Once the flow has finished (<see cref="finish"/>), nothing changes the outcome any more, and a session manager
/// reported after that is closed at once, so no temporary session outlives its flow.
/// </remarks>
public sealed class CredentialContext
{
    // A monitor, not a Lock: the flow waits on it.
    internal readonly object _lock = new();
    private readonly Condition _woken;
    private bool _finished;

    public int errorSource = ErrorSource.ENDPOINT;
    public int errorCode = ErrorCodes.ENDPOINT_OSKRY_SERVICE_CLIENT_TIMEOUT;
    public string? credential;
    public EndpointManager? manager;
    public readonly string httpHost;
    public readonly int httpPort;
    public readonly int appid;
    public readonly long timeout;
    public readonly CredentialResult result;

    public CredentialContext(string httpHost, int httpPort, int appid, long timeout)
    {
        ArgumentNullException.ThrowIfNull(httpHost);
        this.httpHost = httpHost;
        this.httpPort = httpPort;
        this.appid = appid;
        this.timeout = timeout;
        result = new CredentialResult(this);
        _woken = new Condition(this);
    }

    /// <summary>Stores an outcome and wakes the flow; after the flow has finished, does nothing.</summary>
    internal void store(int source, int code, string? text)
    {
        lock (_lock)
        {
            if (_finished)
                return;
            errorSource = source;
            errorCode = code;
            credential = text;
            _woken.pulse();
        }
    }

    /// <summary>Wakes the flow without an outcome.</summary>
    internal void wake()
    {
        lock (_lock)
            _woken.pulse();
    }

    /// <summary>Keeps the temporary session's manager; one reported after the flow has finished is closed at once.</summary>
    internal void keep(EndpointManager m)
    {
        lock (_lock)
        {
            if (!_finished)
            {
                manager = m;
                return;
            }
        }
        m.close();
    }

    /// <summary>Waits, with the lock held, until woken or <paramref name="milliseconds"/> have passed.</summary>
    internal void await(long milliseconds) => _woken.wait(milliseconds);

    /// <summary>Marks the flow finished; the outcome as it stands and the manager to close.</summary>
    internal (int source, int code, string? credential, EndpointManager? manager) finish()
    {
        lock (_lock)
        {
            _finished = true;
            var m = manager;
            manager = null;
            return (errorSource, errorCode, credential, m);
        }
    }

    // A pulse while nobody waits is kept, so a wake-up before the wait still ends it.
    private sealed class Condition(CredentialContext ctx)
    {
        private bool _pulsed;

        public void pulse()
        {
            _pulsed = true;
            Monitor.PulseAll(ctx._lock);
        }

        public void wait(long milliseconds)
        {
            var until = Environment.TickCount64 + milliseconds;
            while (!_pulsed)
            {
                var left = until - Environment.TickCount64;
                if (left <= 0 || !Monitor.Wait(ctx._lock, TimeSpan.FromMilliseconds(left)))
                    return;
            }
        }
    }

    /// <summary>The temporary session's listener: runs the flow's request once logged in and wakes the flow on its end.</summary>
    public sealed class Listener : EndpointListener
    {
        private readonly CredentialContext ctx;
        private readonly Action<EndpointManager> action;

        public Listener(CredentialContext ctx, Action<EndpointManager> action)
        {
            ArgumentNullException.ThrowIfNull(ctx);
            ArgumentNullException.ThrowIfNull(action);
            this.ctx = ctx;
            this.action = action;
        }

        public void onManagerInitialized(Manager manager, Config config) => ctx.keep((EndpointManager)manager);

        public void onTransportAdded(Transport transport)
        {
            EndpointManager? m;
            lock (ctx._lock)
                m = ctx.manager;
            if (m is null)
                return;
            try
            {
                action(m);
            }
            catch (Exception e)
            {
                // The request could not go out: the flow need not wait for its time-out.
                util.Trace.warn("CredentialContext: the request failed to go out", e);
                ctx.wake();
            }
        }

        public void onAbort(Transport? transport) => ctx.wake();

        public void onErrorOccured(int source, int code, Exception? exception) => ctx.store(source, code, null);

        public void onManagerUninitialized(Manager manager)
        {
        }

        public void onTransportRemoved(Transport transport)
        {
        }

        public void onSocketConnected()
        {
        }

        public void onKeyExchangeDone()
        {
        }

        public void onKeepAlived(int ms)
        {
        }
    }
}

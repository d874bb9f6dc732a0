using System.Numerics;
using morvel.codec;
using morvel.defines;
using morvel.endpoint.providerendpoint;
using morvel.net;
using morvel.util;

namespace morvel.endpoint;

/// <summary>
/// The manager of one client session to a switcher: key exchange, login, keep-alive, provider messages and the
/// script side; the outermost manager and the listener of its connection.
/// </summary>
/// <remarks>
/// Made on the session's start thread; every listener call and every message runs on the configuration's executor.
/// A session serves one connection and is never reconnected.
/// </remarks>
public sealed partial class EndpointManagerImpl : EndpointManager, ClientListener, SupportDispatch
{
    private volatile ClientManager? manager;
    private readonly EndpointConfig config;
    private readonly EndpointListener listener;
    private readonly Dictionary<int, byte> pvids;
    private readonly ScriptExchange? scriptExchange;
    private readonly ViewContextMap viewContextMap = new();
    private readonly KeepAlive keepalive;
    private readonly bool _pingOnly;
    private int loginstatus;
    private BigInteger dhRandom;
    private Transport? transportsaved;
    private long sessionid = -1;
    private long accountflags;

    // A close asked for while the engine was still registering this session; done once it is registered.
    private int _registered;
    private int _closeRequested;

    /// <summary>Registers the session with the network engine, which starts connecting.</summary>
    /// <exception cref="InvalidOperationException">"engine is not running!"</exception>
    public EndpointManagerImpl(EndpointConfig config, EndpointListener listener, Dictionary<int, byte> pvids)
    {
        ArgumentNullException.ThrowIfNull(config);
        ArgumentNullException.ThrowIfNull(listener);
        ArgumentNullException.ThrowIfNull(pvids);
        this.config = config;
        this.listener = listener;
        this.pvids = pvids;
        _pingOnly = config.isPingServerOnly();
        keepalive = config.keepAlive() ? new KeepAliveImpl(this) : KeepAliveHollow.instance;
        if (config.getScriptEngineHandle() is { } handle)
            scriptExchange = new ScriptExchange(this, handle);
        if (listener is TunnelSupport ts)
            ts.registerTunnelSender((pid, label, data) => new Tunnel(pid, 0, label, data).send(getTransport()!));
        // Connecting starts inside add; onManagerInitialized has published the client manager before that.
        var m = (ClientManager)Engine.add(config.getClientManagerConfig(), this, this);
        manager = m;
        Interlocked.Exchange(ref _registered, 1);
        if (Volatile.Read(ref _closeRequested) != 0)
            close();
    }

    internal bool isPingServerOnly => _pingOnly;

    internal LoginStatus loginStatus => (LoginStatus)Volatile.Read(ref loginstatus);

    public long getSessionID() => Interlocked.Read(ref sessionid);

    public long getAccountFlags() => Interlocked.Read(ref accountflags);

    public ViewContext? getViewContext(int pvid, ViewContextKind kind) => viewContextMap.get(pvid, kind);

    public Transport? getTransport() => manager?.getTransport();

    /// <summary>Ends the session; the end reaches the listener later, through the executor.</summary>
    /// <remarks>Waits only until the engine has taken the close over, so the executor's own thread may call it.</remarks>
    public void close()
    {
        if (Volatile.Read(ref _registered) == 0)
        {
            Interlocked.Exchange(ref _closeRequested, 1);
            if (Volatile.Read(ref _registered) == 0)
                return;
        }
        if (Engine.remove(this))
            return;
        manager?.close();
    }

    public Listener getListener() => listener;

    /// <summary>The listener as the session's own type.</summary>
    internal EndpointListener endpointListener => listener;

    public Manager? getWrapperManager() => null;

    public void close(Transport transport) => manager?.close(transport);

    public void dispatch(Action r) => ((SupportDispatch)(manager ?? throw new InvalidOperationException("the session has no client manager yet"))).dispatch(r);

    public Dispatcher? getDispatcher() => (manager as SupportDispatch)?.getDispatcher();

    public override string ToString() => nameof(EndpointManagerImpl);

    public void onAbort(Transport? transport) => listener.onAbort(transport);

    public void onManagerInitialized(Manager manager, Config config)
    {
        // Published here because the first message may be dispatched before Engine.add returns.
        this.manager = (ClientManager)manager;
        listener.onManagerInitialized(this, this.config);
    }

    public void onTransportAdded(Transport transport)
    {
        listener.onSocketConnected();
        if (_pingOnly)
        {
            keepalive.startPingAndKeepAlive(transport);
            return;
        }
        dhRandom = TestHooks.MakeDHRandom();
        int group = config.getDHGroup();
        var value = Helper.generateDHResponse(group, dhRandom);
        new switcherendpoint.CHandShake((byte)group, new Octets(toBytes(value))).send(transport);
    }

    public void onTransportRemoved(Transport transport)
    {
        if (keepalive.isTimeout())
            onErrorOccured(ErrorSource.ENDPOINT, ErrorCodes.ENDPOINT_PING_TIMEOUT);
        if (loginStatus != LoginStatus.LOGINING)
            Volatile.Write(ref transportsaved, transport);
        else if (!_pingOnly)
            listener.onAbort(transport);
    }

    public void onManagerUninitialized(Manager manager)
    {
        var status = loginStatus;
        if (status == LoginStatus.LOGINED_DONE)
        {
            DisposeKeepAlive();
            try
            {
                listener.onTransportRemoved(Volatile.Read(ref transportsaved)!);
            }
            catch (Exception e)
            {
                Trace.error("listener.onTransportRemoved", e);
            }
        }
        else
        {
            // A session that never came up still owns its timer (a ping-only one has it armed).
            DisposeKeepAlive();
        }
        if (status != LoginStatus.LOGINING)
        {
            Endpoint.clearDefaultEndpointManager(this);
            viewContextMap.clear();
            scriptExchange?.onUnload();
        }
        // A session the server ended has closed already; registered, it would keep its listener until the
        // engine closes. Before the listener hears the end, so that whoever it tells finds the session gone.
        Engine.Unregister(this);
        listener.onManagerUninitialized(this);
    }

    /// <summary>Tells the listener of a failure without an exception.</summary>
    public void onErrorOccured(int source, int code) => listener.onErrorOccured(source, code, null);

    private void DisposeKeepAlive()
    {
        try
        {
            keepalive.Dispose();
        }
        catch (Exception e)
        {
            Trace.error("listener.onTransportRemoved", e);
        }
    }
}

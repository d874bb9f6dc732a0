using System.Net;
using System.Net.Sockets;
using System.Runtime.ExceptionServices;
using morvel.util;

namespace morvel.net;

/// <summary>
/// The manager of one client connection: connects to the configured peer with a time-out, owns the transport
/// while it is up, runs every listener call on the configured dispatcher and optionally reconnects.
/// </summary>
/// <remarks>
/// Listener calls block the thread that causes them until the executor has run them, so the executor's own
/// thread must never create a manager or wait for one.
/// </remarks>
public sealed partial class ClientManagerImpl : AbstractManager, ClientManager, SupportDispatch
{
    /// <summary>The life of the manager.</summary>
    public enum State
    {
        INIT = 0,
        CONNECTING = 1,
        EXCHANGE = 2,
        CLOSE = 3,
    }

    public const int SHRINKTIME_MIN = 1;
    public const int SHRINKTIME_MAX = 180;

    private static readonly string s_typeName = typeof(ClientManagerImpl).FullName!;

    private readonly ClientManagerConfig _config;
    private readonly ClientListener _listener;
    private readonly Manager? _wrapper;
    private readonly Dispatcher _dispatcher;
    private volatile StateTransportImpl? _transport;
    private int _shrinktime = SHRINKTIME_MIN;
    private readonly object _locker = new();
    private bool _autoReconnect;
    private volatile State _state;
    private Alarm? _future;

    // The transport of the connect under way; the listener hears only of this one.
    private StateTransportImpl? _pending;
    private int _closeStarted;

    internal ClientManagerImpl(ClientManagerConfig config, ClientListener listener, Manager? wrapper)
    {
        ArgumentNullException.ThrowIfNull(config);
        ArgumentNullException.ThrowIfNull(listener);
        _config = config;
        _listener = listener;
        _wrapper = wrapper;
        _dispatcher = config.getDispatcher() ?? throw new ArgumentException("the configuration gives no dispatcher", nameof(config));
    }

    internal State state => _state;

    internal int shrinktime => Volatile.Read(ref _shrinktime);

    public Transport? getTransport() => _transport;

    public override ManagerConfig getConfig() => _config;

    public override Listener getListener() => _listener;

    public override Manager? getWrapperManager() => _wrapper;

    /// <summary>Runs the action on the session's executor without waiting for it.</summary>
    public void dispatch(Action r) => _dispatcher.execute(r);

    public Dispatcher getDispatcher() => _dispatcher;

    /// <summary>Closes the manager when <paramref name="transport"/> is its current connection.</summary>
    public override void close(Transport transport)
    {
        if (transport is not null && ReferenceEquals(transport, _transport))
            close();
    }

    /// <summary>Closes the manager; from a registered manager the work goes to the engine's pool.</summary>
    public override void close()
    {
        if (Engine.remove(this))
            return;
        CloseWork();
    }

    /// <summary>Tells the listener the manager is up; its failure aborts the creation.</summary>
    internal void Initialize()
    {
        var e = _dispatcher.run(() => _listener.onManagerInitialized(this, _config));
        if (e is not null)
            ExceptionDispatchInfo.Throw(e);
    }

    internal void Start()
    {
        lock (_locker)
        {
            _autoReconnect = _config.isAutoReconnect();
            _state = State.INIT;
            DoConnect();
        }
    }

    internal void CloseWork()
    {
        // A second caller that slipped past the engine's registry must not tell the listener twice.
        if (Interlocked.Exchange(ref _closeStarted, 1) != 0)
            return;
        lock (_locker)
        {
            _autoReconnect = false;
            switch (_state)
            {
                case State.INIT:
                    _future?.Dispose();
                    _future = null;
                    break;
                case State.CONNECTING:
                    var e = _dispatcher.run(() => _listener.onAbort(null));
                    if (e is not null)
                        Trace.error(this + " connectAbort", e);
                    // The connect under way is only closed; its completion tells the listener nothing.
                    var pending = _pending;
                    _pending = null;
                    _state = State.CLOSE;
                    pending?.close();
                    break;
                case State.EXCHANGE:
                    var t = _transport;
                    _transport = null;
                    t?.close();
                    // The transport's close comes back through removeProtocolTransport, which ends the manager.
                    while (_state != State.CLOSE)
                        Monitor.Wait(_locker);
                    break;
            }
            _state = State.CLOSE;
            _dispatcher.@await();
            _dispatcher.run(() => _listener.onManagerUninitialized(this));
        }
    }

    // Ending the manager; called under _locker.
    private void End()
    {
        _state = State.CLOSE;
        Engine.remove(this);
    }
}

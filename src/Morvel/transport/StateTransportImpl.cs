using System.Globalization;
using System.Net;
using morvel.codec;
using morvel.util;

namespace morvel.net;

/// <summary>
/// One TCP connection of a client manager: the socket stream, the current message table and the two codec
/// chains between the socket and the messages.
/// </summary>
/// <remarks>
/// Sends may come from any thread; read, write and connect completions run on pool threads, one read
/// outstanding at a time. A closed transport is never reused.
/// </remarks>
public sealed partial class StateTransportImpl : StateTransport
{
    internal const string ClosedManuallyText = "channel closed manually";
    internal const string EndOfStreamText = "the channel has reached end-of-stream";

    private readonly object _locker = new();
    private readonly ManagerConfig _config;
    private readonly AbstractManager _manager;
    private readonly Action _cleanup;
    private Alarm? _alarm;
    private volatile State _state;
    private volatile Stream? _ns;
    private volatile IPEndPoint? _local;
    private volatile IPEndPoint? _peer;
    private volatile object? _sessionobj;
    private volatile Exception? _closeReason;
    private int _underlyingclosed;

    /// <summary>A transport of <paramref name="manager"/>; <paramref name="cleanup"/> closes the socket client on close.</summary>
    public StateTransportImpl(AbstractManager manager, Action cleanup)
    {
        ArgumentNullException.ThrowIfNull(manager);
        ArgumentNullException.ThrowIfNull(cleanup);
        _manager = manager;
        _cleanup = cleanup;
        _config = manager.getConfig();
        _state = _config.getDefaultState();
    }

    internal bool closed => Volatile.Read(ref _underlyingclosed) != 0;

    /// <summary>Keeps the connect alarm.</summary>
    public void setupAlarm(Alarm alarm) => _alarm = alarm;

    public void resetAlarm(long milliseconds) => _alarm?.reset(milliseconds);

    /// <summary>The connect completed: disarms the alarm, builds the chains from the configuration and tells the manager.</summary>
    public void startup(Stream ns, IPEndPoint local, IPEndPoint peer)
    {
        ArgumentNullException.ThrowIfNull(ns);
        resetAlarm(0);
        _ns = ns;
        _peer = peer;
        _local = local;
        // A connect that completes after the close must not bring the closed transport up.
        if (closed)
        {
            ns.Dispose();
            return;
        }
        setInputSecurityCodec(_config.getInputSecurityBytes(), _config.isInputCompress());
        setOutputSecurityCodec(_config.getOutputSecurityBytes(), _config.isOutputCompress());
        _manager.addProtocolTransport(this);
    }

    public void setState(State state)
    {
        ArgumentNullException.ThrowIfNull(state);
        _state = state;
    }

    public void check(int type, int size)
    {
        if (!_state.check(type, size))
            throw new InvalidOperationException(string.Create(CultureInfo.InvariantCulture, $"checkSize type={type} size={size}"));
    }

    public IPEndPoint? getPeerAddress() => _peer;

    public IPEndPoint? getLocalAddress() => _local;

    public object? getSessionObject() => _sessionobj;

    public void setSessionObject(object? obj) => _sessionobj = obj;

    public Manager getManager() => _manager.getOutmostWrapperManager();

    public Exception? getCloseReason() => _closeReason;

    /// <summary>Closes with the reason "channel closed manually".</summary>
    public void close() => close(new IOException(ClosedManuallyText), false);

    /// <summary>Closes with the given reason; only the first close does anything.</summary>
    public void close(Exception reason) => close(reason, false);

    /// <param name="fromSender">
    /// The close comes from the send path, which may run on the session's executor even on a pool thread: the
    /// manager's listener calls wait for that executor, so they and the chain disposal go to the pool.
    /// </param>
    /// <remarks>
    /// Finishing tells the manager, whose listener calls wait for the session's executor: only a pool or timer
    /// thread finishes inline, since any other thread may be the executor's own.
    /// </remarks>
    internal void close(Exception reason, bool fromSender) =>
        Close(reason, finishHere: !fromSender && Thread.CurrentThread.IsThreadPoolThread);

    /// <summary>Closes and finishes on the calling thread, which is known not to run the session's executor.</summary>
    /// <remarks>For the manager's own connect start, whose listener must hear the abort before the start returns.</remarks>
    internal void closeHere(Exception reason) => Close(reason, finishHere: true);

    private void Close(Exception reason, bool finishHere)
    {
        ArgumentNullException.ThrowIfNull(reason);
        // Tested before any lock: a manager holding its lock and a transport holding its own may both close.
        if (Interlocked.Exchange(ref _underlyingclosed, 1) != 0)
            return;
        _alarm?.Dispose();
        try
        {
            _ns?.Dispose();
        }
        catch (Exception e)
        {
            Trace.debug(_manager + " " + this + " close stream", e);
        }
        try
        {
            _cleanup();
        }
        catch (Exception e)
        {
            Trace.debug(_manager + " " + this + " cleanup", e);
        }
        lock (_locker)
            _closeReason = reason;
        bool wasUp = _local is not null;
        if (finishHere)
            Finish(wasUp);
        else
            ThreadPool.UnsafeQueueUserWorkItem(static s => s.t.Finish(s.wasUp), (t: this, wasUp), preferLocal: false);
    }

    private void Finish(bool wasUp)
    {
        try
        {
            if (wasUp)
                _manager.removeProtocolTransport(this);
            else if (_manager is ClientManagerImpl client)
                client.connectAbort(this);
        }
        catch (Exception e)
        {
            Trace.error(_manager + " " + this + " close", e);
        }
        // Under the send lock, so no sender is inside the output chain while it is disposed.
        lock (_locker)
        {
            DisposeQuietly(_input);
            DisposeQuietly(_output);
        }
    }

    private void DisposeQuietly(Codec c)
    {
        try
        {
            c.Dispose();
        }
        catch (Exception e)
        {
            Trace.debug(_manager + " " + this + " dispose chain", e);
        }
    }
}

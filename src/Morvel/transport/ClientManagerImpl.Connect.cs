/*
 * Drives one outgoing connection through the manager's states: INIT to CONNECTING when a connect
 * starts, EXCHANGE once its transport is accepted, and back to INIT for a retry or on to CLOSE.
 * DoConnect starts the socket and leaves the outcome to Connected, which starts the transport or
 * closes it with the error. The transport then reports back through addProtocolTransport,
 * connectAbort or removeProtocolTransport. These match it against _pending or _transport under
 * _locker, so a late report from an abandoned attempt changes nothing.
 */
using System.Net;
using System.Net.Sockets;
using morvel.util;

namespace morvel.net;

public sealed partial class ClientManagerImpl
{
    // Under _locker: the manager's lock is re-entrant, and every caller holds it already.
    private void DoConnect()
    {
        lock (_locker)
        {
            Socket? socket = null;
            StateTransportImpl? t = null;
            try
            {
                var peer = _config.getPeerAddress() ?? throw new ArgumentException("the configuration gives no peer address");
                // The peer's family, so that end points read as 4 or 16 bytes as on the wire.
                socket = new Socket(peer.AddressFamily, SocketType.Stream, ProtocolType.Tcp);
                socket.ReceiveBufferSize = _config.getInputBufferSize();
                socket.SendBufferSize = _config.getOutputBufferSize();
                var s = socket;
                // From here the transport holds the socket's Dispose, so the catch below disposes
                // the socket directly only while t is still null.
                t = new StateTransportImpl(this, s.Dispose);
                var transport = t;
                // Set before the connect starts, because a completion or time-out is recognised
                // only by being this same object.
                _pending = t;
                _state = State.CONNECTING;
                var alarm = new Alarm(() => transport.close(new TimeoutException("connect timeout")));
                t.setupAlarm(alarm);
                long timeout = _config.getConnectTimeout();
                if (timeout > 0)
                    alarm.reset(timeout);
                // Never inline: a connect that completed at once must not come up under the caller's locks.
                TestHooks.Connector(s, peer).ContinueWith(
                    task => Connected(task, s, transport),
                    CancellationToken.None,
                    TaskContinuationOptions.None,
                    TaskScheduler.Default);
            }
            catch (Exception e)
            {
                Trace.error(s_typeName + " doConnect", e);
                // A connect that cannot start ends the manager; the listener hears it as an abort.
                _autoReconnect = false;
                if (t is not null)
                {
                    t.closeHere(e);
                }
                else
                {
                    socket?.Dispose();
                    var failure = _dispatcher.run(() => _listener.onAbort(null));
                    if (failure is not null)
                        Trace.error(this + " connectAbort", failure);
                }
                // An abort raised by closeHere may already have ended the manager, since with
                // _autoReconnect off Aborted calls End.
                if (_state != State.CLOSE)
                    End();
            }
        }
    }

    /// <summary>
    /// Runs on a pool thread without _locker; a failed connect and a failed startup both end in
    /// closing the transport with the exception.
    /// </summary>
    private void Connected(Task connect, Socket socket, StateTransportImpl t)
    {
        try
        {
#pragma warning disable RS0030 // Called as the connect's continuation: it has ended, and this rethrows its failure.
            connect.GetAwaiter().GetResult();
#pragma warning restore RS0030
            var ns = new NetworkStream(socket, ownsSocket: true);
            t.startup(ns, (IPEndPoint)socket.LocalEndPoint!, (IPEndPoint)socket.RemoteEndPoint!);
        }
        catch (Exception e)
        {
            Trace.error("ClientManagerImpl.doConnect", e);
            t.close(e);
        }
    }

    internal override void addProtocolTransport(StateTransportImpl t)
    {
        lock (_locker)
        {
            // Fails, for example, when CloseWork has cleared _pending and moved to CLOSE while the
            // connect was finishing.
            if (_state != State.CONNECTING || !ReferenceEquals(_pending, t))
            {
                t.close();
                return;
            }
            _pending = null;
            var e = _dispatcher.run(() => _listener.onTransportAdded(t));
            if (e is not null)
            {
                // The state is still CONNECTING but _pending is null, so a report caused by this
                // close matches neither case and the listener hears no abort or removal.
                Trace.error(this + " addProtocolTransport = " + t, e);
                t.close();
                End();
                return;
            }
            _transport = t;
            _state = State.EXCHANGE;
            // A connection that came up starts the retry delays again from the minimum.
            Volatile.Write(ref _shrinktime, SHRINKTIME_MIN);
            // Reads start only now, after the listener has been told.
            t.ready();
        }
    }

    internal override void removeProtocolTransport(StateTransportImpl t)
    {
        lock (_locker)
        {
            if (_state == State.CONNECTING && ReferenceEquals(_pending, t))
            {
                // Closed between coming up and being accepted: to the listener it never came up.
                Aborted(t);
                return;
            }
            if (_state != State.EXCHANGE)
                return;
            // Null here means CloseWork has already taken the transport and is waiting for this
            // call to end the manager.
            var current = _transport;
            if (current is not null && !ReferenceEquals(current, t))
                return;
            if (current is not null)
            {
                current.close();
                _transport = null;
            }
            var e = _dispatcher.run(() => _listener.onTransportRemoved(t));
            if (e is not null)
            {
                Trace.error(this + " removeProtocolTransport = " + t, e);
                End();
            }
            else if (!ScheduleReconnect())
            {
                End();
            }
            // Wakes CloseWork, which waits on _locker until the state is CLOSE; it has turned
            // _autoReconnect off, so End was reached above.
            Monitor.PulseAll(_locker);
        }
    }

    /// <summary>A connect failed or timed out before its transport came up.</summary>
    internal void connectAbort(StateTransportImpl t)
    {
        lock (_locker)
        {
            if (_state == State.CONNECTING && ReferenceEquals(_pending, t))
                Aborted(t);
        }
    }

    // Under _locker, in CONNECTING.
    private void Aborted(StateTransportImpl t)
    {
        _pending = null;
        var e = _dispatcher.run(() => _listener.onAbort(t));
        if (e is not null)
        {
            Trace.error(this + " connectAbort", e);
            End();
        }
        else if (!ScheduleReconnect())
        {
            End();
        }
    }

    // Under _locker; false when reconnecting is off.
    private bool ScheduleReconnect()
    {
        if (!_autoReconnect)
            return false;
        // INIT with _future set is the waiting state, in which CloseWork can still cancel the
        // alarm.
        _state = State.INIT;
        var future = new Alarm(Reconnect);
        _future = future;
        future.reset(_shrinktime);
        // Doubles the delay for the next attempt up to the cap: 1, 2, 4 and so on to 128, then 180
        // instead of 256.
        Volatile.Write(ref _shrinktime, Math.Min(_shrinktime * 2, SHRINKTIME_MAX));
        return true;
    }

    private void Reconnect()
    {
        // An alarm that fired just before CloseWork disposed it may be waiting here; the state is
        // then CLOSE and no connect starts.
        lock (_locker)
        {
            _future?.Dispose();
            _future = null;
            if (_state == State.INIT)
                DoConnect();
        }
    }
}

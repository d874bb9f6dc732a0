using System.Net;
using System.Net.Sockets;

namespace morvel.peer;

/// <summary>
/// A game server on loopback: plays the switcher (key exchange, login, keep-alive, kick) and one script provider
/// for the endpoint's TCP sessions, and on a second listener the server side of its WebSocket sessions.
/// </summary>
/// <remarks>
/// It keeps off the framework's engine, main-thread queue and trace, so a game that hosts it opens and closes its
/// own sessions freely. Listens on 127.0.0.1 only.
/// </remarks>
public sealed class GameServerPeer : IDisposable
{
    private const int MaxKeptSessions = 256;

    private static readonly TimeSpan s_stopWait = TimeSpan.FromSeconds(10);

    private readonly TcpListener _listener;
    private readonly PeerOptions _options;
    private readonly List<PeerSession> _sessions = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _acceptLoop;
    private readonly TcpListener _webSocketListener;
    private readonly List<WebSocketPeerSession> _webSocketSessions = new();
    private readonly Task _webSocketAcceptLoop;
    private long _nextSessionId = 1000;

    public GameServerPeer(PeerOptions? options = null)
    {
        _options = options ?? new PeerOptions();
        _listener = new TcpListener(IPAddress.Loopback, _options.port);
        _listener.Start();
        _acceptLoop = Task.Run(() => AcceptLoop(_listener, _sessions, socket => new PeerSession(this, socket, _options)));
        _webSocketListener = new TcpListener(IPAddress.Loopback, _options.webSocketPort);
        _webSocketListener.Start();
        _webSocketAcceptLoop = Task.Run(() => AcceptLoop(_webSocketListener, _webSocketSessions, socket => new WebSocketPeerSession(socket, _options)));
    }

    public IPEndPoint EndPoint => (IPEndPoint)_listener.LocalEndpoint;

    /// <summary>Where the WebSocket sessions connect.</summary>
    public IPEndPoint WebSocketEndPoint => (IPEndPoint)_webSocketListener.LocalEndpoint;

    /// <summary>The WebSocket connections accepted so far, in order; closed ones are dropped once many have been kept.</summary>
    public IReadOnlyList<WebSocketPeerSession> webSocketSessions
    {
        get
        {
            lock (_webSocketSessions)
                return _webSocketSessions.ToArray();
        }
    }

    /// <summary>Waits until <paramref name="count"/> WebSocket connections were accepted; the last one, or none on time-out.</summary>
    public WebSocketPeerSession? waitForWebSocketSession(int count, TimeSpan timeout) => WaitFor(_webSocketSessions, count, timeout);

    public PeerOptions options => _options;

    /// <summary>Raised on the connection's reader once a session has logged in.</summary>
    public event Action<PeerSession>? loggedIn;

    /// <summary>The connections accepted so far, in order; closed ones are dropped once many have been kept.</summary>
    public IReadOnlyList<PeerSession> sessions
    {
        get
        {
            lock (_sessions)
                return _sessions.ToArray();
        }
    }

    /// <summary>Waits until <paramref name="count"/> connections were accepted; the last one, or none on time-out.</summary>
    public PeerSession? waitForSession(int count, TimeSpan timeout) => WaitFor(_sessions, count, timeout);

    private static T? WaitFor<T>(List<T> sessions, int count, TimeSpan timeout) where T : class
    {
        var until = DateTime.UtcNow + timeout;
        lock (sessions)
        {
            while (sessions.Count < count)
            {
                var left = until - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !Monitor.Wait(sessions, left))
                    break;
            }
            return sessions.Count >= count ? sessions[count - 1] : null;
        }
    }

    internal long nextSessionId() => Interlocked.Increment(ref _nextSessionId);

    internal void raiseLoggedIn(PeerSession s) => loggedIn?.Invoke(s);

    // Takes connections until the server stops; each kind of session has its own listener and list.
    private async Task AcceptLoop<T>(TcpListener listener, List<T> sessions, Func<Socket, T> make)
        where T : PeerConnection
    {
        while (!_stop.IsCancellationRequested)
        {
            Socket socket;
            try
            {
                socket = await listener.AcceptSocketAsync(_stop.Token).ConfigureAwait(false);
            }
            catch (Exception)
            {
                return;
            }
            lock (sessions)
            {
                if (sessions.Count(s => !s.isClosed) >= _options.maxConnections)
                {
                    socket.Dispose();
                    continue;
                }
                // Old closed sessions are let go, so a long-running server does not keep every one.
                if (sessions.Count >= MaxKeptSessions)
                    sessions.RemoveAll(s => s.isClosed);
                var session = make(socket);
                sessions.Add(session);
                Monitor.PulseAll(sessions);
                session.start();
            }
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        _webSocketListener.Stop();
        _acceptLoop.Wait(s_stopWait);
        _webSocketAcceptLoop.Wait(s_stopWait);
        foreach (var s in sessions)
            s.close();
        foreach (var s in webSocketSessions)
            s.hangUp();
        _stop.Dispose();
    }
}

using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using morvel.codec;
using morvel.defines;
using morvel.endpoint;
using morvel.endpoint.providerendpoint;
using morvel.endpoint.switcherendpoint;
using morvel.util;

namespace morvel.peer;

/// <summary>The server side of one client connection.</summary>
/// <remarks>
/// Frames are handled in order on the connection's reader; sends may come from any thread and never interleave.
/// Nothing goes out before the client's login has arrived, apart from the key exchange's answer.
/// </remarks>
public sealed partial class PeerSession : PeerConnection
{
    private readonly GameServerPeer _server;
    private readonly Socket _socket;
    private readonly PeerOptions _options;
    private readonly object _sendLock = new();
    // The reader's thread while it handles the frames of one read: its own sends wait for the read's end, so
    // the answers to one read leave in one send. Held bytes go out before the keys change and before a close.
    private volatile int _holdingThread;
    private bool _held;
    private readonly OctetsStream _frames = new();
    private readonly OctetsStream _payload = new();
    private readonly OctetsStream _frame = new();
    private readonly ManualResetEventSlim _loggedIn = new();
    private readonly ManualResetEventSlim _closed = new();
    private Codec _output;
    private Codec _input;
    private Codec? _nextInput;
    private int _closedFlag;
    private volatile bool _keyed;
    private volatile bool _logined;
    // The key exchange's shared secret in its minimal big-endian bytes; a key-bundle login signs it.
    private byte[] _sharedSecret = [];

    /// <summary>The passphrase a passed key-bundle login carried in its token; none before.</summary>
    /// <remarks>A secret: kept for the server's own use, never logged.</remarks>
    public byte[]? mvkPassphrase { get; private set; }

    internal PeerSession(GameServerPeer server, Socket socket, PeerOptions options)
    {
        _server = server;
        _socket = socket;
        _options = options;
        socket.NoDelay = true;
        // A cipher and a compressor hand on their output byte by byte: it leaves in blocks at each flush, the
        // same bytes in one send per message instead of one per byte.
        _output = new BufferedSink(new SocketSink(socket));
        _input = new FrameSink(this);
    }

    /// <summary>The client's address as this side sees it.</summary>
    public IPEndPoint remote => (IPEndPoint)_socket.RemoteEndPoint!;

    /// <summary>The session id given at login; 0 before.</summary>
    public long sessionid { get; private set; }

    /// <summary>The login request as it arrived; none before.</summary>
    public SessionLoginByToken? login { get; private set; }

    /// <summary>The provider the session's texts come from: the first one the client announced for scripts.</summary>
    public int scriptProvider { get; private set; }

    /// <summary>The error of the refused login, or (0, 0).</summary>
    public (int source, int code) refusal { get; private set; }

    /// <summary>The key-exchange answer's keys: what this side reads with and writes with.</summary>
    public (byte[] input, byte[] output)? keys { get; private set; }

    /// <summary>The script texts the client sent, in order.</summary>
    public BlockingCollection<string> texts { get; } = new();

    /// <summary>The tunnel messages the client sent.</summary>
    public BlockingCollection<Tunnel> tunnels { get; } = new();

    /// <summary>The client's answers to provider-login requests.</summary>
    public BlockingCollection<ProviderLoginData> providerLogins { get; } = new();

    /// <summary>The timestamps of the pings received.</summary>
    public BlockingCollection<long> pings { get; } = new();

    /// <summary>Why the reader stopped: a failure, or none for an orderly end.</summary>
    public Exception? closeReason { get; private set; }

    public bool isClosed => Volatile.Read(ref _closedFlag) != 0;

    public bool waitLoggedIn(TimeSpan timeout) => _loggedIn.Wait(timeout);

    public bool waitClosed(TimeSpan timeout) => _closed.Wait(timeout);

    /// <summary>A text from the session's script provider.</summary>
    public void sendText(string text)
    {
        ArgumentException.ThrowIfNullOrEmpty(text);
        send(new SyncViewToClients(scriptProvider, [sessionid], 0, 0, SyncViewToClients.DT_VIEW_DATA, new(), new(), text));
    }

    /// <summary>View data or a text of any provider.</summary>
    public void sendSync(SyncViewToClients p) => send(p);

    public void sendTunnel(int providerid, int label, byte[] data) => send(new Tunnel(providerid, sessionid, label, new Octets(data)));

    /// <summary>Asks the client for its login data for a provider.</summary>
    public void requestProviderLogin(ProviderLoginData request) => send(new ProviderLogin(request));

    /// <summary>Kicks the session: the kick, then the connection closes.</summary>
    public void kick(int error)
    {
        send(new SessionKick(error));
        close();
    }

    /// <summary>Sends any message under the session's current keys.</summary>
    public void send(net.Protocol p)
    {
        lock (_sendLock)
        {
            if (isClosed)
                throw new IOException("the connection is closed");
            // One payload and one frame buffer per connection, reused under the lock: a chain link keeps no
            // caller's array after its call.
            _payload.clear();
            p.marshal(_payload);
            _frame.clear();
            _frame.marshal(p.getType()).marshal(_payload);
            _output.update(_frame.array(), 0, _frame.size());
            if (_holdingThread == Environment.CurrentManagedThreadId)
            {
                _held = true;
                return;
            }
            _held = false;
            _output.flush();
        }
    }

    private void FlushHeld()
    {
        lock (_sendLock)
        {
            if (!_held)
                return;
            _held = false;
            _output.flush();
        }
    }

    /// <summary>Closes the connection; the client sees its end.</summary>
    public void close() => close(null);

    void PeerConnection.start() => _ = Task.Run(ReadLoop);

    private void close(Exception? reason)
    {
        if (Interlocked.Exchange(ref _closedFlag, 1) != 0)
            return;
        closeReason = reason;
        try
        {
            FlushHeld();
        }
        catch (Exception)
        {
            // The client has gone already.
        }
        PeerConnection.hangUp(_socket);
        texts.CompleteAdding();
        tunnels.CompleteAdding();
        providerLogins.CompleteAdding();
        pings.CompleteAdding();
        controls.CompleteAdding();
        oskryRequests.CompleteAdding();
        _closed.Set();
    }

    // A logged-in client pings only every keep-alive cycle, so its silence may last that much longer.
    private static readonly TimeSpan s_keepAliveCycle = TimeSpan.FromSeconds(KeepAliveImpl.KEEP_ALIVE_DELAY + KeepAliveImpl.PING_TIMEOUT);

    private async Task ReadLoop()
    {
        var buffer = new byte[16384];
        using var idle = new CancellationTokenSource(Timeout.InfiniteTimeSpan, _options.idleClock);
        try
        {
            while (!isClosed)
            {
                var allowed = _logined ? _options.idleTimeout + s_keepAliveCycle : _options.idleTimeout;
                idle.CancelAfter(allowed);
                int n;
                try
                {
                    n = await _socket.ReceiveAsync(buffer, SocketFlags.None, idle.Token).ConfigureAwait(false);
                }
                catch (OperationCanceledException) when (idle.IsCancellationRequested)
                {
                    // Silent connections would hold the connection slots against every other client.
                    close(new TimeoutException("the client sent nothing for " + allowed.TotalSeconds + " s"));
                    return;
                }
                if (n <= 0)
                    break;
                var input = _input;
                input.update(buffer, 0, n);
                input.flush();
            }
            close(null);
        }
        catch (Exception e)
        {
            close(isClosed ? null : e);
        }
    }

    /// <summary>Whether a frame of this type may come now; checked as soon as its header is whole.</summary>
    private bool Expects(int type) => type switch
    {
        CHandShake.PROTOCOL_TYPE => !_keyed,
        PingAndKeepAlive.PROTOCOL_TYPE => true,
        SessionLoginByToken.PROTOCOL_TYPE => _keyed && !_logined,
        SendControlToServer.PROTOCOL_TYPE or Tunnel.PROTOCOL_TYPE or ProviderLogin.PROTOCOL_TYPE => _logined,
        _ => false,
    };

    private void OnFrame(int type, OctetsStream payload)
    {
        switch (type)
        {
            case CHandShake.PROTOCOL_TYPE when !_keyed:
                KeyExchange(Read<CHandShake>(payload));
                break;
            case PingAndKeepAlive.PROTOCOL_TYPE:
                var ping = Read<PingAndKeepAlive>(payload);
                pings.TryAdd(ping.timestamp);
                if (_options.answerPings)
                    send(new PingAndKeepAlive(ping.timestamp));
                break;
            case SessionLoginByToken.PROTOCOL_TYPE when _keyed && !_logined:
                Login(Read<SessionLoginByToken>(payload));
                break;
            case SendControlToServer.PROTOCOL_TYPE when _logined:
                var c = Read<SendControlToServer>(payload);
                if (c.providerid == -1)
                {
                    texts.TryAdd(c.stringdata);
                    _options.onText?.Invoke(this, c.stringdata);
                }
                else
                {
                    OnControl(c);
                }
                break;
            case Tunnel.PROTOCOL_TYPE when _logined:
                tunnels.TryAdd(Read<Tunnel>(payload));
                break;
            case ProviderLogin.PROTOCOL_TYPE when _logined:
                providerLogins.TryAdd(Read<ProviderLogin>(payload).data);
                break;
            default:
                throw new InvalidDataException("unexpected message type " + type);
        }
    }

    private static T Read<T>(OctetsStream payload) where T : net.Protocol, new()
    {
        var p = new T();
        p.unmarshal(payload);
        if (payload.remain() != 0)
            throw new InvalidDataException("message " + typeof(T).Name + " does not fill its frame");
        return p;
    }

    private void KeyExchange(CHandShake c)
    {
        int group = c.dh_group;
        var clientValue = new BigInteger(c.dh_data.getBytes(), isUnsigned: false, isBigEndian: true);
        var r = _options.privateValue?.Invoke() ?? Helper.makeDHRandom();
        var own = Helper.generateDHResponse(group, r);
        var k = EndpointManagerImpl.toBytes(Helper.computeDHKey(group, clientValue, r));
        _sharedSecret = k;
        // The client keys with this side's address as it sees it; its output is this side's input.
        var (clientOut, clientIn) = EndpointManagerImpl.deriveKeys(k, ((IPEndPoint)_socket.LocalEndPoint!).Address);
        keys = (clientOut, clientIn);
        send(new SHandShake(new Octets(EndpointManagerImpl.toBytes(own)), _options.s2cCompress, _options.c2sCompress));
        lock (_sendLock)
        {
            if (_held)
            {
                _held = false;
                _output.flush();
            }
            Codec o = new BufferedSink(new SocketSink(_socket));
            o = new Encrypt(o, clientIn);
            if (_options.s2cCompress)
                o = new RFC2118Encode(o);
            _output = o;
        }
        Codec i = new FrameSink(this);
        if (_options.c2sCompress)
            i = new RFC2118Decode(i);
        _nextInput = new Decrypt(i, clientOut);
        _keyed = true;
    }

    private void Login(SessionLoginByToken l)
    {
        login = l;
        var (source, code) = LoginCheck.check(_options, l, _sharedSecret, out var passphrase);
        mvkPassphrase = passphrase;
        if (source != 0 || code != 0)
        {
            refusal = (source, code);
            send(new OnlineAnnounce(source, code, 0, 0, new(), "", new Octets()));
            return;
        }
        scriptProvider = _options.defaultScriptProvider;
        foreach (var (pvid, flag) in l.pvids)
        {
            if ((flag & SessionType.ST_SCRIPT) != 0)
            {
                scriptProvider = pvid;
                break;
            }
        }
        sessionid = _server.nextSessionId();
        _logined = true;
        var keyBundleData = _options.keyBundleMvkdata;
        var push = mvkPassphrase is not null && keyBundleData.Length != 0 ? keyBundleData : _options.mvkdata;
        send(new OnlineAnnounce(0, 0, sessionid, _options.flags, _options.variantdefines, _options.scriptdefines, new Octets(push)));
        _loggedIn.Set();
        _server.raiseLoggedIn(this);
    }
}

using System.Buffers.Binary;
using System.Net.Sockets;
using BenchmarkDotNet.Attributes;
using morvel.codec;
using morvel.endpoint;
using morvel.net;
using morvel.peer;

namespace Quellar.Benchmarks.Morvel;

/// <summary>
/// Script texts through a logged-in session (compression and encryption both ways) to the game-server peer, which
/// echoes each from the script provider, against a raw socket echo with a 4-byte length prefix. The Batch
/// benchmarks send 1,000 texts of 32 characters and wait for every echo (texts per second = 1 / mean); the
/// RoundTrip ones send one and wait for it. The WebSocket ones run the same texts through a logged-in WebSocket
/// session to the peer's WebSocket side.
/// </summary>
/// <remarks>
/// More bytes in flight than the output buffer close a session while its sends still succeed, so the batch keeps
/// a window of texts on the way and the buffer is raised.
/// </remarks>
[MemoryDiagnoser]
public class EndpointSessionBenchmarks
{
    private const int Batch = 1_000;
    private const int Window = 128;
    private static readonly TimeSpan s_wait = TimeSpan.FromSeconds(30);
    private static readonly string s_text = new('x', 32);

    private GameServerPeer _peer = null!;
    private Session _session = null!;
    private Session _webSocket = null!;
    private Closeable _webSocketSession = null!;
    private LoopbackEchoServer _echo = null!;
    private LoopbackEchoServer _secureEcho = null!;
    private Transport _secureTransport = null!;
    private readonly TransportBenchmarks.Echo _text = new() { data = new Octets(new byte[32]) };
    private Socket _raw = null!;
    private readonly byte[] _rawFrame = RawFrame(32);
    private readonly byte[] _rawRead = new byte[256 * 1024];

    [GlobalSetup]
    public void Setup()
    {
        try
        {
            Endpoint.openEngine();
        }
        catch (InvalidOperationException)
        {
            // Open already.
        }
        _peer = new GameServerPeer(PeerOptions.Echo());
        _session = new Session();
        var config = Endpoint.createEndpointConfigBuilder("127.0.0.1", _peer.EndPoint.Port, LoginConfig.plainLogin("bench", "t", "pc"))
            .oskryService(false)
            .keepAlive(false)
            .outputBufferSize(256 * 1024)
            .inputBufferSize(256 * 1024)
            // Texts are handled on the reading thread: there is no main thread to wait for.
            .executor(static r => r())
            .scriptEngineHandle(_session)
            .build();
        Endpoint.start(config, _session);
        if (!_session.up.Wait(s_wait))
            throw new InvalidOperationException("the session did not log in");

        _webSocket = new Session();
        _webSocketSession = Endpoint.start("127.0.0.1", _peer.WebSocketEndPoint.Port, LoginConfig.plainLogin("bench", "t", "pc"), _webSocket, static r => r());
        if (_peer.waitForWebSocketSession(1, s_wait) is not { } ws || !ws.waitLoggedIn(s_wait))
            throw new InvalidOperationException("the WebSocket session did not log in");

        _echo = new LoopbackEchoServer(null, false);
        _raw = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        _raw.Connect(_echo.EndPoint);

        _secureEcho = new LoopbackEchoServer("benchmark key"u8.ToArray(), true);
        (_, _secureTransport) = TransportBenchmarks.Connect(_secureEcho, "benchmark key"u8.ToArray(), true);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _raw.Dispose();
        _echo.Dispose();
        _secureEcho.Dispose();
        _webSocketSession.close();
        using var closed = new ManualResetEventSlim();
        Endpoint.closeEngine(closed.Set);
        closed.Wait(s_wait);
        _peer.Dispose();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Batch)]
    public void Raw_length_prefix_batch() => RawBatch(Batch);

    [Benchmark(OperationsPerInvoke = Batch)]
    public void Session_text_batch() => _session.Texts(Batch);

    [Benchmark(OperationsPerInvoke = Batch)]
    public void WebSocket_text_batch() => _webSocket.Texts(Batch);

    /// <summary>The transport alone, key and compression both ways, 32-byte frames: what the session adds to.</summary>
    [Benchmark(OperationsPerInvoke = Batch)]
    public void Transport_key_compress_batch() => TransportBenchmarks.TransportBatch(_secureTransport, _text, Batch);

    [Benchmark]
    public void Raw_length_prefix_round_trip() => RawBatch(1);

    [Benchmark]
    public void Transport_key_compress_round_trip() => TransportBenchmarks.TransportBatch(_secureTransport, _text, 1);

    [Benchmark]
    public void Session_text_round_trip() => _session.Texts(1);

    [Benchmark]
    public void WebSocket_text_round_trip() => _webSocket.Texts(1);

    private void RawBatch(int count)
    {
        int sent = 0, frames = 0, have = 0;
        while (frames < count)
        {
            while (sent < count && sent - frames < Window)
            {
                _raw.Send(_rawFrame);
                sent++;
            }
            int n = _raw.Receive(_rawRead, have, _rawRead.Length - have, SocketFlags.None);
            if (n <= 0)
                throw new InvalidOperationException("the echo closed");
            have += n;
            frames += LoopbackEchoServer.TakeFrames(_rawRead, ref have);
        }
    }

    private static byte[] RawFrame(int payload) => LoopbackEchoServer.RawFrame(payload);

    /// <summary>The session's listener and script side: counts the echoed texts and keeps the window.</summary>
    private sealed class Session : EndpointListener, ScriptEngineHandle
    {
        public readonly ManualResetEventSlim up = new();
        private readonly SemaphoreSlim _window = new(Window, Window);
        private readonly ManualResetEventSlim _done = new();
        private volatile ScriptSender? _sender;
        private int _left;

        public void Texts(int count)
        {
            _done.Reset();
            Volatile.Write(ref _left, count);
            var sender = _sender!;
            for (int i = 0; i < count; i++)
            {
                if (!_window.Wait(s_wait))
                    throw new TimeoutException("the window did not open");
                if (sender.send(s_text) is { } e)
                    throw new InvalidOperationException("send failed", e);
            }
            if (!_done.Wait(s_wait))
                throw new TimeoutException("echoes missing: " + Volatile.Read(ref _left));
        }

        public int action(int t, object? p)
        {
            if (t == 1 && p is string s && s.Length == s_text.Length)
            {
                _window.Release();
                if (Interlocked.Decrement(ref _left) == 0)
                    _done.Set();
            }
            return 0;
        }

        public void registerScriptSender(ScriptSender sender) => _sender = sender;

        public ISet<int> getProviders() => new HashSet<int> { 100 };

        public void onTransportAdded(Transport transport) => up.Set();

        public void onSocketConnected()
        {
        }

        public void onKeyExchangeDone()
        {
        }

        public void onKeepAlived(int ms)
        {
        }

        public void onErrorOccured(int source, int code, Exception? exception)
        {
        }

        public void onAbort(Transport? transport)
        {
        }

        public void onManagerInitialized(Manager manager, Config config)
        {
        }

        public void onManagerUninitialized(Manager manager)
        {
        }

        public void onTransportRemoved(Transport transport)
        {
        }

        public void registerMvkDataReceiver(MvkDataReceiver receiver)
        {
        }

        public void registerProviderLoginDataManager(ProviderLoginDataManager pldm)
        {
        }

        public DictionaryCache? getDictionaryCache() => null;

        public void tunnel(int providerid, int label, string data)
        {
        }

        public void tunnel(int providerid, int label, Octets data)
        {
        }
    }
}

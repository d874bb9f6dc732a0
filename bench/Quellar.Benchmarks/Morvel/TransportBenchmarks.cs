/*
 * Measures message echoes through the network framework's transports against a plain socket doing
 * the same exchange. Setup starts one plain and one keyed, compressing echo server, then connects
 * a transport to each and a raw socket to the plain one. A transport batch arms the inbox stored
 * as the transport's session object, sends its messages and blocks; each returning message counts
 * itself down there, and the last one wakes the benchmark thread. The raw path counts frames
 * itself from the bytes received.
 */
using System.Buffers.Binary;
using System.Net.Sockets;
using BenchmarkDotNet.Attributes;
using morvel.codec;
using morvel.net;
using morvel.util;

namespace Quellar.Benchmarks.Morvel;

/// <summary>
/// Frames echoed over loopback: the transport with the plain chain and with key + compression, against a raw
/// socket with a hand-written 4-byte length prefix. The Batch benchmarks send 1,000 frames and wait for all
/// echoes (one operation = one frame, so frames per second = 1 / mean and MB/s = payload bytes / mean); the
/// RoundTrip benchmarks send one 32-byte frame and wait for its echo.
/// </summary>
/// <remarks>The in-flight check is off: a batch keeps far more than 8 KiB on the way.</remarks>
[MemoryDiagnoser]
public class TransportBenchmarks
{
    private const int Batch = 1_000;
    private const int EchoType = 4242;
    private static readonly TimeSpan s_wait = TimeSpan.FromSeconds(30);

    [Params(32, 1024)]
    public int PayloadBytes;

    private LoopbackEchoServer _plainServer = null!, _secureServer = null!;
    private Manager _plain = null!, _secure = null!;
    private Transport _plainT = null!, _secureT = null!;
    private Socket _raw = null!;
    private byte[] _rawFrame = [];
    private byte[] _rawRead = new byte[256 * 1024];
    private Echo _message = null!;
    private Echo _small = null!;
    private byte[] _rawSmall = [];

    [GlobalSetup]
    public void Setup()
    {
        try
        {
            Engine.open(1, 1, 4);
        }
        catch (InvalidOperationException)
        {
            // Open already.
        }
        // Client and server must hold the same key, because the server deciphers each frame and
        // enciphers it again before returning it.
        var key = "benchmark key"u8.ToArray();
        _plainServer = new LoopbackEchoServer(null, false);
        _secureServer = new LoopbackEchoServer(key, true);
        (_plain, _plainT) = Connect(_plainServer, null, false);
        (_secure, _secureT) = Connect(_secureServer, key, true);

        _raw = new Socket(System.Net.Sockets.AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        _raw.Connect(_plainServer.EndPoint);
        _rawFrame = RawFrame(PayloadBytes);
        _rawSmall = RawFrame(32);
        // Messages and frames are built once here, after the payload parameter is set, so their
        // construction stays out of the measurements.
        _message = new Echo { data = new Octets(new byte[PayloadBytes]) };
        _small = new Echo { data = new Octets(new byte[32]) };
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _raw.Dispose();
        Engine.close();
        _plainServer.Dispose();
        _secureServer.Dispose();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Batch)]
    public void Raw_length_prefix_batch() => RawBatch(_rawFrame, Batch);

    [Benchmark(OperationsPerInvoke = Batch)]
    public void Transport_plain_batch() => TransportBatch(_plainT, _message, Batch);

    [Benchmark(OperationsPerInvoke = Batch)]
    public void Transport_key_compress_batch() => TransportBatch(_secureT, _message, Batch);

    [Benchmark]
    public void Raw_length_prefix_round_trip_32() => RawBatch(_rawSmall, 1);

    [Benchmark]
    public void Transport_plain_round_trip_32() => TransportBatch(_plainT, _small, 1);

    [Benchmark]
    public void Transport_key_compress_round_trip_32() => TransportBatch(_secureT, _small, 1);

    /// <summary>
    /// Runs one batch at a time per transport, since the inbox has a single counter. The count must
    /// be at least 1: with 0 nothing would arrive to signal the end, and the wait would time out.
    /// </summary>
    internal static void TransportBatch(Transport t, Echo message, int count)
    {
        var inbox = (Inbox)t.getSessionObject()!;
        // Armed before the first send, because echoes can arrive on the reading thread while the
        // loop is still sending.
        inbox.Expect(count);
        for (int i = 0; i < count; i++)
            message.send(t);
        inbox.Wait();
    }

    private void RawBatch(byte[] frame, int count)
    {
        for (int i = 0; i < count; i++)
            _raw.Send(frame);
        // Read back the same frames, parsing the length prefixes by hand.
        int frames = 0, have = 0;
        while (frames < count)
        {
            // Received bytes are appended after an incomplete frame left by the previous pass.
            // With 36-byte frames, a first read of 100 bytes counts 2 frames and keeps 28 bytes,
            // so the next read starts at offset 28.
            int n = _raw.Receive(_rawRead, have, _rawRead.Length - have, SocketFlags.None);
            // A stream socket returns 0 when the other side has closed; without this check the
            // loop would spin forever.
            if (n <= 0)
                throw new InvalidOperationException("the echo closed");
            have += n;
            frames += LoopbackEchoServer.TakeFrames(_rawRead, ref have);
        }
    }

    private static byte[] RawFrame(int payload) => LoopbackEchoServer.RawFrame(payload);

    /// <summary>
    /// Blocks until the listener reports a transport, or throws after the wait limit. The returned
    /// transport already carries its inbox, which the batch method relies on.
    /// </summary>
    internal static (Manager, Transport) Connect(LoopbackEchoServer server, byte[]? key, bool compress)
    {
        var listener = new BenchListener();
        var config = new BenchConfig(server, key, compress);
        var m = Engine.add(config, listener, null);
        if (!listener.added.Wait(s_wait))
            throw new InvalidOperationException("no connection");
        return (m, listener.transport!);
    }

    /// <summary>A message of one <see cref="Octets"/> that counts itself in its transport's inbox.</summary>
    public sealed class Echo : Protocol
    {
        public Octets data = new();

        /// <summary>
        /// Must equal the type number registered in the config's table, which is how an incoming
        /// frame is matched to this class.
        /// </summary>
        public override int getType() => EchoType;

        /// <summary>
        /// Reaches the inbox through the transport that delivered the echo, so plain and secure
        /// connections keep separate counts.
        /// </summary>
        public override void process() => ((Inbox)getTransport()!.getSessionObject()!).Arrived();

        public override OctetsStream marshal(OctetsStream os) => os.marshal(data);

        /// <summary>
        /// Reads exactly what marshal wrote; the two must change together.
        /// </summary>
        public override OctetsStream unmarshal(OctetsStream os)
        {
            data = os.unmarshal_Octets();
            return os;
        }
    }

    private sealed class Inbox
    {
        private readonly ManualResetEventSlim _done = new();
        private int _left;

        public void Expect(int count)
        {
            // Clears the signal left by the previous batch, which would otherwise end this one's
            // wait at once.
            _done.Reset();
            Volatile.Write(ref _left, count);
        }

        public void Arrived()
        {
            // Only the decrement that lands on 0 signals: a count of 3 goes 2, 1, 0 and then wakes
            // the waiter.
            if (Interlocked.Decrement(ref _left) == 0)
                _done.Set();
        }

        public void Wait()
        {
            if (!_done.Wait(s_wait))
                throw new TimeoutException("echoes missing: " + Volatile.Read(ref _left));
        }
    }

    private sealed class BenchListener : ClientListener
    {
        public readonly ManualResetEventSlim added = new();
        public volatile Transport? transport;

        public void onManagerInitialized(Manager manager, Config config)
        {
        }

        public void onManagerUninitialized(Manager manager)
        {
        }

        public void onTransportAdded(Transport t)
        {
            // The order matters: the inbox is attached and the transport stored before the event
            // is set, so the thread released by the event finds both in place.
            t.setSessionObject(new Inbox());
            transport = t;
            added.Set();
        }

        public void onTransportRemoved(Transport t)
        {
        }

        public void onAbort(Transport? t)
        {
        }
    }

    private sealed class BenchConfig(LoopbackEchoServer server, byte[]? key, bool compress) : ClientManagerConfig
    {
        // Messages are processed on the reading thread: no main thread to wait for.
        private readonly Dispatcher _dispatcher = new(static r => r());
        private readonly morvel.net.State _table = MakeTable();

        private static morvel.net.State MakeTable()
        {
            var s = new morvel.net.State();
            s.addStub<Echo>(EchoType, 0);
            return s;
        }

        public string getName() => "Benchmark";

        public int getInputBufferSize() => 256 * 1024;

        public int getOutputBufferSize() => 256 * 1024;

        /// <summary>
        /// A batch of 1,000 messages with 1,024-byte payloads is about 1 MB, well over even the 256
        /// KiB output buffer set above.
        /// </summary>
        public bool isCheckOutputBuffer() => false;

        public byte[]? getOutputSecurityBytes() => key;

        public byte[]? getInputSecurityBytes() => key;

        public bool isOutputCompress() => compress;

        public bool isInputCompress() => compress;

        public morvel.net.State getDefaultState() => _table;

        public Dispatcher getDispatcher() => _dispatcher;

        public System.Net.IPEndPoint getPeerAddress() => server.EndPoint;

        /// <summary>
        /// The benchmarks keep the first transport in their fields, so a replacement connection
        /// would not be used by them.
        /// </summary>
        public bool isAutoReconnect() => false;

        public long getConnectTimeout() => 5000;
    }
}

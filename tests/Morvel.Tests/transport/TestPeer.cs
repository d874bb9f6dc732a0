using System.Net;
using System.Net.Sockets;
using morvel.codec;
using morvel.peer;
using Morvel.Tests.util;
using Quellar.Testing;

namespace Morvel.Tests.transport;

/// <summary>A one-connection server on loopback with its own framing and its own codec chains.</summary>
internal sealed class TestPeer : IDisposable
{
    private readonly TcpListener _listener;

    public TestPeer(IPAddress? address = null)
    {
        _listener = new TcpListener(address ?? IPAddress.Loopback, 0);
        _listener.Start();
    }

    public IPEndPoint EndPoint => (IPEndPoint)_listener.LocalEndpoint;

    public PeerConnection Accept()
    {
        var task = _listener.AcceptSocketAsync();
        Assert.True(task.Wait(Bounded.Timeout), "nobody connected");
        return new PeerConnection(task.Result);
    }

    public void Dispose() => _listener.Stop();

    /// <summary>An end point on which nothing listens: a listener's port after it stopped.</summary>
    public static IPEndPoint RefusedEndPoint() => Loopback.RefusedEndPoint();
}

/// <summary>The server side of one connection.</summary>
internal sealed class PeerConnection : IDisposable
{
    private readonly byte[] _readBuffer = new byte[65536];
    private readonly PeerFrames.Reader _reader = new();
    private readonly List<(int type, byte[] payload)> _frames = new();
    private Codec _output;
    private Codec _input;

    public PeerConnection(Socket socket)
    {
        Socket = socket;
        socket.NoDelay = true;
        _output = new SocketSink(socket);
        _input = new ReaderSink(_reader);
    }

    public Socket Socket { get; }

    /// <summary>From the next byte on, what the peer writes is compressed and/or enciphered.</summary>
    public void SwitchOutput(byte[]? key, bool compress)
    {
        Codec c = new SocketSink(Socket);
        if (key is not null)
            c = new Encrypt(c, key);
        if (compress)
            c = new RFC2118Encode(c);
        _output = c;
    }

    /// <summary>From the next byte received on, the peer deciphers and/or decompresses.</summary>
    public void SwitchInput(byte[]? key, bool compress)
    {
        Codec c = new ReaderSink(_reader);
        if (compress)
            c = new RFC2118Decode(c);
        if (key is not null)
            c = new Decrypt(c, key);
        _input = c;
    }

    /// <summary>Passes the bytes through the output chain, flushing it once at the end.</summary>
    public void Send(byte[] bytes)
    {
        _output.update(bytes, 0, bytes.Length);
        _output.flush();
    }

    /// <summary>Writes the bytes in pieces of <paramref name="piece"/>, flushing the chain after each.</summary>
    public void SendInPieces(byte[] bytes, int piece)
    {
        for (int i = 0; i < bytes.Length; i += piece)
        {
            _output.update(bytes, i, Math.Min(piece, bytes.Length - i));
            _output.flush();
        }
    }

    /// <summary>Reads until <paramref name="count"/> frames have arrived in all; bounded.</summary>
    public List<(int type, byte[] payload)> ReadFrames(int count)
    {
        var until = DateTime.UtcNow + Bounded.Timeout;
        while (_frames.Count < count)
        {
            var left = until - DateTime.UtcNow;
            Assert.True(left > TimeSpan.Zero, "only " + _frames.Count + " of " + count + " frames arrived");
            var read = Socket.ReceiveAsync(_readBuffer, SocketFlags.None);
            Assert.True(read.Wait(left), "only " + _frames.Count + " of " + count + " frames arrived");
            int n = read.Result;
            Assert.True(n > 0, "the client closed after " + _frames.Count + " frames");
            _input.update(_readBuffer, 0, n);
            _input.flush();
            _frames.AddRange(_reader.Take());
        }
        return _frames.ToList();
    }

    /// <summary>True when the client closed its side (a read gives end-of-stream or a reset); bounded.</summary>
    public bool WaitClosedByClient()
    {
        var until = DateTime.UtcNow + Bounded.Timeout;
        while (true)
        {
            var left = until - DateTime.UtcNow;
            if (left <= TimeSpan.Zero)
                return false;
            try
            {
                var read = Socket.ReceiveAsync(_readBuffer, SocketFlags.None);
                if (!read.Wait(left))
                    return false;
                if (read.Result == 0)
                    return true;
            }
            catch (AggregateException)
            {
                return true;
            }
        }
    }

    /// <summary>Closes with a reset instead of the orderly end.</summary>
    public void Reset()
    {
        Socket.LingerState = new LingerOption(true, 0);
        Socket.Close();
    }

    public void Dispose() => Socket.Dispose();

    private sealed class ReaderSink(PeerFrames.Reader reader) : Codec
    {
        public void update(byte c) => reader.Append([c]);

        public void update(byte[] data, int off, int len) => reader.Append(data.AsSpan(off, len));

        public void flush()
        {
        }

        public void Dispose()
        {
        }
    }
}

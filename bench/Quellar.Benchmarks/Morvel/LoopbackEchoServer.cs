using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using morvel.codec;
using morvel.peer;

namespace Quellar.Benchmarks.Morvel;

/// <summary>
/// Echoes every byte back over loopback; with a key it deciphers and decompresses what arrives and compresses
/// and enciphers it again, so frames come back whole through the client's own chains.
/// </summary>
internal sealed class LoopbackEchoServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly byte[]? _key;
    private readonly bool _compress;
    private readonly List<Socket> _sockets = new();

    public LoopbackEchoServer(byte[]? key, bool compress)
    {
        _key = key;
        _compress = compress;
        _listener.Start();
        new Thread(AcceptLoop) { IsBackground = true, Name = "echo accept" }.Start();
    }

    public IPEndPoint EndPoint => (IPEndPoint)_listener.LocalEndpoint;

    public void Dispose()
    {
        _listener.Stop();
        lock (_sockets)
            _sockets.ForEach(s => s.Dispose());
    }

    private void AcceptLoop()
    {
        try
        {
            while (true)
            {
                var s = _listener.AcceptSocket();
                s.NoDelay = true;
                lock (_sockets)
                    _sockets.Add(s);
                new Thread(() => Echo(s)) { IsBackground = true, Name = "echo" }.Start();
            }
        }
        catch (SocketException)
        {
            // Stopped.
        }
    }

    private void Echo(Socket s)
    {
        Codec output = new SocketSink(s);
        if (_key is not null)
            output = new Encrypt(output, _key);
        if (_compress)
            output = new RFC2118Encode(output);
        var input = output;
        if (_compress)
            input = new RFC2118Decode(new BufferedSink(input));
        if (_key is not null)
            input = new Decrypt(input, _key);
        var buffer = new byte[131072];
        try
        {
            int n;
            while ((n = s.Receive(buffer)) > 0)
            {
                input.update(buffer, 0, n);
                input.flush();
            }
        }
        catch (SocketException)
        {
        }
        catch (ObjectDisposedException)
        {
        }
    }

    /// <summary>A frame of the raw baseline: a 4-byte big-endian length and that many zero bytes.</summary>
    public static byte[] RawFrame(int payload)
    {
        var f = new byte[4 + payload];
        BinaryPrimitives.WriteInt32BigEndian(f, payload);
        return f;
    }

    /// <summary>Counts the whole frames at the start of <paramref name="buffer"/> and moves the rest to its start.</summary>
    public static int TakeFrames(byte[] buffer, ref int have)
    {
        int p = 0, frames = 0;
        while (have - p >= 4)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(buffer.AsSpan(p));
            if (have - p - 4 < len)
                break;
            p += 4 + len;
            frames++;
        }
        buffer.AsSpan(p, have - p).CopyTo(buffer);
        have -= p;
        return frames;
    }
}

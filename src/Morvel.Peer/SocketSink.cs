using System.Net.Sockets;
using morvel.codec;

namespace morvel.peer;

/// <summary>The end of an output chain: writes every byte to a connected socket, blocking until it is sent.</summary>
/// <remarks>The socket stays the caller's; disposing the sink leaves it open.</remarks>
public sealed class SocketSink(Socket socket) : Codec
{
    // A cipher or a compressor may hand its output over byte by byte: each goes out from the stack.
    public void update(byte c)
    {
        ReadOnlySpan<byte> one = [c];
        socket.Send(one, SocketFlags.None);
    }

    public void update(byte[] data, int off, int len)
    {
        while (len > 0)
        {
            int n = socket.Send(data, off, len, SocketFlags.None);
            off += n;
            len -= n;
        }
    }

    public void flush()
    {
    }

    public void Dispose()
    {
    }
}

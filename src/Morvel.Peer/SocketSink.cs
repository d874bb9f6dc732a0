using System.Net.Sockets;
using morvel.codec;

namespace morvel.peer;

/// <summary>The end of an output chain: writes every byte to a connected socket, blocking until it is sent.</summary>
/// <remarks>The socket stays the caller's; disposing the sink leaves it open.</remarks>
public sealed class SocketSink(Socket socket) : Codec
{
    public void update(byte c) => update([c], 0, 1);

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

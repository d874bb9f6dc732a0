using System.Net.Sockets;
using morvel.codec;

namespace morvel.peer;

public sealed partial class PeerSession
{
    // Frames out of the deciphered, decompressed input; a frame that switches the keys hands the rest to the new chain.
    private sealed class FrameSink(PeerSession s) : Codec
    {
        public void update(byte c) => update([c], 0, 1);

        public void update(byte[] data, int off, int len)
        {
            var os = s._frames;
            os.insert(os.size(), data, off, len);
            while (os.HasFrameHeader())
            {
                os.begin();
                int type, size;
                try
                {
                    type = os.unmarshal_int();
                    size = os.unmarshal_size();
                }
                catch (MarshalException)
                {
                    os.rollback();
                    break;
                }
                if (size < 0 || size > s._options.maxFrameSize)
                    throw new InvalidDataException("frame size out of range " + size);
                // Before its payload arrives: a client cannot hold the connection with a frame it may not send.
                if (!s.Expects(type))
                    throw new InvalidDataException("unexpected message type " + type);
                if (os.remain() < size)
                {
                    os.rollback();
                    break;
                }
                var payload = new OctetsStream(new Octets(os, os.position(), size));
                os.position(os.position() + size);
                os.commit();
                s.OnFrame(type, payload);
                if (s._nextInput is { } next)
                {
                    // The client ciphers everything after its key exchange with the new keys.
                    s._nextInput = null;
                    s._input = next;
                    var rest = os.getBytes()[os.position()..];
                    os.clear();
                    os.position(0);
                    if (rest.Length != 0)
                        next.update(rest, 0, rest.Length);
                    return;
                }
            }
            if (os.remain() == 0)
            {
                os.clear();
                os.position(0);
            }
        }

        public void flush()
        {
        }

        public void Dispose()
        {
        }
    }

    private sealed class SocketSink(Socket socket) : Codec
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
}

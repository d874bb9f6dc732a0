using System.Net.Sockets;
using morvel.codec;

namespace morvel.peer;

public sealed partial class PeerSession
{
    // Frames out of the deciphered, decompressed input; a frame that switches the keys hands the rest to the new chain.
    // Bytes gather until the chain's flush at the end of each read, so a decompressor's byte-by-byte output
    // costs an append each, not a frame search each.
    private sealed class FrameSink(PeerSession s) : Codec
    {
        public void update(byte c) => s._frames.marshal(c);

        public void update(byte[] data, int off, int len)
        {
            var os = s._frames;
            os.insert(os.size(), data, off, len);
        }

        public void flush()
        {
            s._holdingThread = Environment.CurrentManagedThreadId;
            try
            {
                TakeFrames();
            }
            finally
            {
                s._holdingThread = 0;
            }
            s.FlushHeld();
        }

        private void TakeFrames()
        {
            var os = s._frames;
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
                    {
                        next.update(rest, 0, rest.Length);
                        next.flush();
                    }
                    return;
                }
            }
            if (os.remain() == 0)
            {
                os.clear();
                os.position(0);
            }
        }

        public void Dispose()
        {
        }
    }

    // Gathers a message's bytes, which a compressor and a cipher hand on one at a time, and sends them at the
    // flush that ends each message: one send per message instead of one per byte. The bytes are the same.
    private sealed class SocketSink(Socket socket) : Codec
    {
        private byte[] _pending = new byte[4096];
        private int _count;

        public void update(byte c)
        {
            if (_count == _pending.Length)
                Array.Resize(ref _pending, _pending.Length * 2);
            _pending[_count++] = c;
        }

        public void update(byte[] data, int off, int len)
        {
            if (_pending.Length - _count < len)
                Array.Resize(ref _pending, Math.Max(_pending.Length * 2, _count + len));
            Buffer.BlockCopy(data, off, _pending, _count, len);
            _count += len;
        }

        public void flush()
        {
            int off = 0;
            while (off < _count)
                off += socket.Send(_pending, off, _count - off, SocketFlags.None);
            _count = 0;
        }

        public void Dispose()
        {
        }
    }
}

using morvel.codec;
using morvel.net;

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
            var frames = new Frames(s);
            FrameDecoder.decode(os, ref frames);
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

    private readonly struct Frames(PeerSession s) : FrameHandler
    {
        public void header(int type, int size)
        {
            if (size < 0 || size > s._options.maxFrameSize)
                throw new InvalidDataException("frame size out of range " + size);
            // Before its payload arrives: a client cannot hold the connection with a frame it may not send.
            if (!s.Expects(type))
                throw new InvalidDataException("unexpected message type " + type);
        }

        public bool frame(int type, int size, OctetsStream os)
        {
            var payload = new OctetsStream(new Octets(os, os.position(), size));
            os.position(os.position() + size);
            s.OnFrame(type, payload);
            // A key exchange stops the loop: what follows is ciphered with the new keys.
            return s._nextInput is null;
        }
    }
}

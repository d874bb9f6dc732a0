using System.Buffers;
using System.Collections.Concurrent;
using morvel.codec;
using morvel.util;

namespace morvel.net;

public sealed partial class StateTransportImpl
{
    // A frame buffer that grew past this is not kept for the next frame.
    private const int KeptFrameCapacity = 64 * 1024;

    private volatile Codec _output = NullCodec.getInstance();
    private OctetsStream _frame = new();
    private readonly ConcurrentQueue<Chunk> _sendQueue = new();
    private int _writing;

    public void setOutputSecurityCodec(byte[]? key, bool compress)
    {
        if (Trace.isInfoEnabled())
            Trace.info(_manager + " " + this + " setOutputSecurityCodec key = " + key?.Length + " compress = " + (compress ? "True" : "False"));
        Codec c = new BufferedSink(new NetTaskCodecSink(this));
        if (key is not null)
            c = new Encrypt(c, key);
        if (compress)
            c = new RFC2118Encode(c);
        // Under the send lock, so that no frame is split between two chains and none is inside the one disposed.
        lock (_locker)
        {
            var old = _output;
            _output = c;
            DisposeQuietly(old);
        }
    }

    /// <summary>Frames the payload (type, compact size, bytes) and passes it whole through the output chain.</summary>
    /// <remarks>Frames of concurrent senders never interleave; after close the frame is dropped.</remarks>
    public void sendTypedData(int type, Octets data)
    {
        ArgumentNullException.ThrowIfNull(data);
        lock (_locker)
        {
            if (closed)
                return;
            var f = _frame;
            f.clear();
            f.marshal(type).marshal(data);
            if (Trace.isDebugEnabled())
                Trace.debug(_manager + " " + this + " sendData size = " + f.size());
            var output = _output;
            output.update(f.array(), 0, f.size());
            output.flush();
            if (f.capacity() > KeptFrameCapacity)
                _frame = new OctetsStream();
        }
    }

    // Called under _locker, so the queue holds the chunks in the order the chain produced them.
    private void Enqueue(in Chunk chunk)
    {
        _sendQueue.Enqueue(chunk);
        if (Interlocked.CompareExchange(ref _writing, 1, 0) == 0)
            _ = WriteLoop();
    }

    // The single writer: one socket write at a time, in queue order.
    private async Task WriteLoop()
    {
        while (true)
        {
            while (_sendQueue.TryDequeue(out var c))
            {
                try
                {
                    if (!closed)
                        await _ns!.WriteAsync(c.data.AsMemory(0, c.length)).ConfigureAwait(false);
                }
                catch (Exception e)
                {
                    close(e, fromSender: true);
                }
                finally
                {
                    c.sink.Completed(c.length);
                    ArrayPool<byte>.Shared.Return(c.data);
                }
            }
            Volatile.Write(ref _writing, 0);
            if (_sendQueue.IsEmpty || Interlocked.CompareExchange(ref _writing, 1, 0) != 0)
                return;
        }
    }

    private readonly record struct Chunk(NetTaskCodecSink sink, byte[] data, int length);

    /// <summary>The end of the output chain: hands chunks to the writer, checking the bytes in flight.</summary>
    private sealed class NetTaskCodecSink : Codec
    {
        private readonly StateTransportImpl _t;
        private readonly bool _check;
        private readonly int _cfgsize;
        private int _sendsize;

        public NetTaskCodecSink(StateTransportImpl t)
        {
            _t = t;
            _check = t._config.isCheckOutputBuffer();
            if (_check)
                _cfgsize = t._config.getOutputBufferSize();
        }

        public void update(byte c)
        {
            var one = ArrayPool<byte>.Shared.Rent(1);
            one[0] = c;
            Send(one, 1);
        }

        public void update(byte[] data, int off, int len)
        {
            if (len <= 0)
                return;
            var copy = ArrayPool<byte>.Shared.Rent(len);
            Buffer.BlockCopy(data, off, copy, 0, len);
            Send(copy, len);
        }

        public void flush()
        {
        }

        public void Dispose()
        {
        }

        public void Completed(int len)
        {
            if (_check)
                Interlocked.Add(ref _sendsize, -len);
        }

        private void Send(byte[] chunk, int len)
        {
            if (_check)
            {
                int total = Interlocked.Add(ref _sendsize, len);
                if (total > _cfgsize)
                {
                    ArrayPool<byte>.Shared.Return(chunk);
                    if (Trace.isWarnEnabled())
                        Trace.warn(_t.getManager() + " " + _t + " send buffer is full! sendbuffersize " + total + " " + _cfgsize);
                    _t.close(new IOException(ClosedManuallyText), fromSender: true);
                    return;
                }
            }
            _t.Enqueue(new Chunk(this, chunk, len));
        }
    }
}

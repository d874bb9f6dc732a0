using System.Collections.Concurrent;
using morvel.codec;
using morvel.util;

namespace morvel.net;

public sealed partial class StateTransportImpl
{
    private const int InputBufferSize = 131072;

    // One buffer for every socket read of this transport.
    private readonly byte[] _inputbuffer = new byte[InputBufferSize];
    private volatile Codec _input = NullCodec.getInstance();
    private int _reading;
    private int _processedReads;

    /// <summary>Socket reads whose bytes went through the input chain; lets tests wait for a read to be used.</summary>
    internal int ProcessedReads => Volatile.Read(ref _processedReads);

    /// <summary>Starts the socket reads; only the first call does anything, and one read is outstanding at a time.</summary>
    public void ready()
    {
        if (Interlocked.Exchange(ref _reading, 1) != 0)
            return;
        // On the pool: a read that completes at once must not decode under the caller's locks.
        ThreadPool.UnsafeQueueUserWorkItem(static t => _ = t.ReadLoop(), this, preferLocal: false);
    }

    public void setInputSecurityCodec(byte[]? key, bool compress)
    {
        if (Trace.isInfoEnabled())
            Trace.info(_manager + " " + this + " setInputSecurityCodec key = " + key?.Length + " compress = " + (compress ? "True" : "False"));
        Codec c = new CodecSink(this);
        if (key is not null || compress)
            c = new BufferedSink(c);
        if (compress)
            c = new RFC2118Decode(c);
        if (key is not null)
            c = new Decrypt(c, key);
        var old = _input;
        _input = c;
        DisposeQuietly(old);
    }

    private async Task ReadLoop()
    {
        var ns = _ns!;
        while (!closed)
        {
            int n;
            try
            {
                n = await ns.ReadAsync(_inputbuffer.AsMemory(0, InputBufferSize)).ConfigureAwait(false);
            }
            catch (Exception e)
            {
                close(e);
                return;
            }
            if (Trace.isDebugEnabled())
                Trace.debug(_manager + " " + this + " recvData size = " + n);
            if (n <= 0)
            {
                close(new IOException(EndOfStreamText));
                return;
            }
            try
            {
                var input = _input;
                input.update(_inputbuffer, 0, n);
                input.flush();
                Interlocked.Increment(ref _processedReads);
            }
            catch (Exception e)
            {
                // A chain disposed by a concurrent close fails here too; that is not a fault of the input.
                if (!closed)
                    Trace.error(_manager + " " + this + " process Exception", e);
                close();
                return;
            }
        }
    }

    /// <summary>The end of the input chain: gathers bytes, decodes complete frames and dispatches their messages.</summary>
    private sealed class CodecSink(StateTransportImpl t) : Codec
    {
        private readonly OctetsStream _os = new(8192);
        private readonly List<Protocol> _decoded = new();

        // Messages handed to the executor in arrival order; each hand-over of the one reused action runs the
        // oldest, so a message costs no closure on its way to the executor.
        private readonly ConcurrentQueue<Protocol> _handed = new();
        private Dispatcher.Reused? _handOver;
        private Dispatcher? _handOverDispatcher;

        public void update(byte c)
        {
            _os.push_byte(c);
            Decode();
        }

        public void update(byte[] data, int off, int len)
        {
            _os.insert(_os.size(), data, off, len);
            Decode();
        }

        public void flush()
        {
            if (_os.remain() > 0)
                Decode();
        }

        public void Dispose()
        {
        }

        private void Dispatch(Protocol p)
        {
            if (((SupportDispatch)p.getManager()).getDispatcher() is not { } dispatcher)
            {
                p.dispatch();
                return;
            }
            if (!ReferenceEquals(dispatcher, _handOverDispatcher))
            {
                _handOver = dispatcher.reuse(RunOldest);
                _handOverDispatcher = dispatcher;
            }
            _handed.Enqueue(p);
            _handOver!.execute();
        }

        private void RunOldest()
        {
            if (_handed.TryDequeue(out var p))
                p.processOrClose(p.getManager());
        }

        private void Decode()
        {
            try
            {
                t._state.decode(_os, t, _decoded);
                foreach (var p in _decoded)
                    Dispatch(p);
            }
            finally
            {
                _decoded.Clear();
            }
            if (_os.remain() == 0)
            {
                // Everything consumed: start over at the front rather than waiting for the compaction threshold.
                _os.clear();
                _os.position(0);
            }
        }
    }
}

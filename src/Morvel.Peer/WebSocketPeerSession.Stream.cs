/*
 * Gives the WebSocket an ordinary byte stream over a socket whose traffic is compressed and
 * ciphered. Received bytes run through the input chain into a plain buffer, from which reads are
 * served until it is used up. Every write form ends in one locked method that runs the bytes
 * through the output chain into a wire buffer and sends that. Both chains carry state from call to
 * call, so bytes must pass through them once and in stream order. Reads take no lock, so only one
 * may run at a time.
 */
using System.Net.Sockets;
using morvel.codec;

namespace morvel.peer;

public sealed partial class WebSocketPeerSession
{
    /// <summary>
    /// The connection as the base library's WebSocket sees it: reads come deciphered and decompressed, every write is
    /// compressed, ciphered, flushed and sent as one socket write.
    /// </summary>
    private sealed class CipheredStream : Stream
    {
        private readonly Socket _socket;
        private readonly Codec _input;
        private readonly Octets _plain;
        private readonly Codec _output;
        private readonly Octets _wire;
        private readonly object _writeLock = new();
        private readonly byte[] _raw = new byte[16384];
        private byte[] _scratch = new byte[1024];
        /// <summary>
        /// Count of bytes at the front of _plain already handed to the reader; never above _plain's
        /// size.
        /// </summary>
        private int _read;

        public CipheredStream(Socket socket, byte[] inputKey, byte[] outputKey)
        {
            _socket = socket;
            _plain = new Octets();
            // The two chains mirror each other: input is deciphered before it is decompressed,
            // output is compressed before it is ciphered.
            _input = new Decrypt(new RFC2118Decode(new SinkOctets(_plain)), inputKey);
            _wire = new Octets();
            _output = new RFC2118Encode(new Encrypt(new SinkOctets(_wire), outputKey));
        }

        public override bool CanRead => true;

        public override bool CanSeek => false;

        public override bool CanWrite => true;

        public override long Length => throw new NotSupportedException();

        public override long Position
        {
            get => throw new NotSupportedException();
            set => throw new NotSupportedException();
        }

        /// <summary>Takes raw bytes that came before the stream was made, e.g. behind the request header.</summary>
        public void Prepend(ReadOnlySpan<byte> raw)
        {
            if (raw.IsEmpty)
                return;
            var copy = raw.ToArray();
            _input.update(copy, 0, copy.Length);
            _input.flush();
        }

        /// <summary>Ciphers <paramref name="bytes"/> as they are and sends them in one write behind <paramref name="before"/>.</summary>
        public void WriteRaw(ReadOnlySpan<byte> before, ReadOnlySpan<byte> bytes)
        {
            // Held through the send as well, because the order on the wire must match the order in
            // which the output chain processed the bytes.
            lock (_writeLock)
            {
                _wire.clear();
                // These bytes bypass the chain and leave unciphered; they go in first because the
                // chain appends its output behind them.
                if (!before.IsEmpty)
                    _wire.insert(0, before.ToArray());
                if (!bytes.IsEmpty)
                {
                    // The chain takes arrays; one kept for it spares a copy per frame.
                    if (_scratch.Length < bytes.Length)
                        _scratch = new byte[Math.Max(bytes.Length, _scratch.Length * 2)];
                    bytes.CopyTo(_scratch);
                    _output.update(_scratch, 0, bytes.Length);
                    // Without the flush the compressor could hold back the end of the message.
                    _output.flush();
                }
                SendAll(_wire.array().AsSpan(0, _wire.size()));
                _wire.clear();
            }
        }

        public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default)
        {
            // A loop, since a receive may yield no plain byte yet, and returning 0 would tell the
            // caller the stream has ended.
            while (_plain.size() == _read)
            {
                _plain.clear();
                _read = 0;
                int n = await _socket.ReceiveAsync(_raw, SocketFlags.None, cancellationToken).ConfigureAwait(false);
                if (n == 0)
                    return 0;
                _input.update(_raw, 0, n);
                _input.flush();
            }
            // With 10 plain bytes and a 4-byte buffer, successive reads return 4, 4 and 2; the
            // next one clears the buffer and receives again.
            int count = Math.Min(buffer.Length, _plain.size() - _read);
            _plain.array().AsMemory(_read, count).CopyTo(buffer);
            _read += count;
            return count;
        }

        public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
            ReadAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

        public override int Read(byte[] buffer, int offset, int count) =>
#pragma warning disable RS0030 // Stream.Read is the blocking form: the session's reader thread waits here for the next frame.
            ReadAsync(buffer.AsMemory(offset, count)).AsTask().GetAwaiter().GetResult();
#pragma warning restore RS0030

        public override ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
        {
            // The send blocks and is finished on return, so the token is not observed and a socket
            // error is thrown directly, not through the task.
            WriteRaw([], buffer.Span);
            return ValueTask.CompletedTask;
        }

        public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken)
        {
            WriteRaw([], buffer.AsSpan(offset, count));
            return Task.CompletedTask;
        }

        public override void Write(byte[] buffer, int offset, int count) => WriteRaw([], buffer.AsSpan(offset, count));

        public override void Flush()
        {
        }

        public override Task FlushAsync(CancellationToken cancellationToken) => Task.CompletedTask;

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        private void SendAll(ReadOnlySpan<byte> bytes)
        {
            // A send may accept only part of the span; the rest is sent again from where it
            // stopped.
            while (!bytes.IsEmpty)
                bytes = bytes[_socket.Send(bytes, SocketFlags.None)..];
        }
    }
}

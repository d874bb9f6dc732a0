/*
 * Serves a fixed number of zero bytes without storing them: a read clears the caller's buffer and
 * advances the position. The array overload of Read passes through the span one, which answers 0
 * once at the end and throws after that. Setting Position or seeking makes that single 0 available
 * again.
 */
namespace VantorLib.IO;

/// <summary>A read-only stream of <c>length</c> zero bytes; reading twice at its end is an error.</summary>
public class ZeroStream : Stream
{
    private readonly long length;
    private long pos;
    private bool _endReached;

    public ZeroStream(long length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        this.length = length;
    }

    public override bool CanRead => true;

    public override bool CanSeek => true;

    public override bool CanWrite => false;

    public override long Length => length;

    public override long Position
    {
        get => pos;
        set
        {
            pos = value;
            _endReached = false;
        }
    }

    public override int Read(byte[] buffer, int offset, int count)
    {
        ValidateBufferArguments(buffer, offset, count);
        return Read(buffer.AsSpan(offset, count));
    }

    public override int Read(Span<byte> buffer)
    {
        if (pos < length)
        {
            // The minimum never exceeds buffer.Length, so the cast to int holds even for a huge
            // length. With length 10, pos 8 and a 4-byte buffer, n is 2.
            var n = (int)Math.Min(buffer.Length, length - pos);
            buffer[..n].Clear();
            pos += n;
            return n;
        }
        if (pos == length && !_endReached)
        {
            _endReached = true;
            return 0;
        }
        // Reached by the second read at the end, or by the first when pos lies past it, since Seek
        // refuses only negative targets.
        _endReached = true;
        throw new IOException("Attempt to read beyond end of stream");
    }

    public override long Seek(long offset, SeekOrigin origin)
    {
        var target = origin switch
        {
            SeekOrigin.Begin => offset,
            SeekOrigin.Current => pos + offset,
            SeekOrigin.End => length + offset,
            _ => throw new ArgumentOutOfRangeException(nameof(origin)),
        };
        if (target < 0)
            throw new IOException("Attempt to move before beginning of stream");
        pos = target;
        _endReached = false;
        return pos;
    }

    public override void SetLength(long value) => throw new NotSupportedException();

    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    public override void Flush()
    {
    }
}

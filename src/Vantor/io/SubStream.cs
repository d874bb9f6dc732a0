namespace VantorLib.IO;

/// <summary>A window of <c>length</c> bytes on another stream, starting at <c>start</c>.</summary>
/// <remarks>
/// Every read and write sets the parent's position first, so several windows may share one parent,
/// used from one thread at a time. Disposing the window leaves the parent open.
/// </remarks>
public class SubStream : Stream
{
    private readonly Stream _parent;
    private readonly long m_start;
    private readonly long m_length;
    private long _position;

    public SubStream(Stream parent, long start, long length)
    {
        ArgumentNullException.ThrowIfNull(parent);
        // Start and length come from pack bytes: check without overflow.
        if (start < 0 || length < 0 || start > parent.Length || length > parent.Length - start)
            throw new ArgumentException("Substream extends beyond end of parent stream");
        _parent = parent;
        m_start = start;
        m_length = length;
    }

    public override bool CanRead => _parent.CanRead;

    public override bool CanSeek => _parent.CanSeek;

    public override bool CanWrite => _parent.CanWrite;

    public override long Length => m_length;

    public override long Position
    {
        get => _position;
        set
        {
            if (value > m_length)
                throw new ArgumentOutOfRangeException(nameof(value), "Attempt to move beyond end of stream");
            // A negative position would read the parent's bytes in front of the window.
            if (value < 0)
                throw new ArgumentOutOfRangeException(nameof(value), "Attempt to move before start of stream");
            _position = value;
        }
    }

    public override int Read(byte[] buffer, int offset, int count)
    {
        if (count < 0)
            throw new ArgumentOutOfRangeException(nameof(count), "Attempt to read negative bytes");
        ValidateBufferArguments(buffer, offset, count);
        return Read(buffer.AsSpan(offset, count));
    }

    public override int Read(Span<byte> buffer)
    {
        var remaining = m_length - _position;
        if (remaining <= 0 || buffer.IsEmpty)
            return 0;
        if (buffer.Length > remaining)
            buffer = buffer[..(int)remaining];
        _parent.Position = m_start + _position;
        var read = _parent.Read(buffer);
        _position += read;
        return read;
    }

    public override int ReadByte()
    {
        Span<byte> one = stackalloc byte[1];
        return Read(one) == 1 ? one[0] : -1;
    }

    public override long Seek(long offset, SeekOrigin origin)
    {
        var target = origin switch
        {
            SeekOrigin.Begin => offset,
            SeekOrigin.Current => _position + offset,
            SeekOrigin.End => m_length + offset,
            _ => throw new ArgumentOutOfRangeException(nameof(origin)),
        };
        if (target < 0)
            throw new ArgumentOutOfRangeException(nameof(offset), "Attempt to move before start of stream");
        // Past the end is allowed: reads there give 0.
        _position = target;
        return _position;
    }

    public override void Write(byte[] buffer, int offset, int count)
    {
        if (count < 0)
            throw new ArgumentOutOfRangeException(nameof(count), "Attempt to write negative bytes");
        ValidateBufferArguments(buffer, offset, count);
        Write(new ReadOnlySpan<byte>(buffer, offset, count));
    }

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        if (_position + buffer.Length > m_length)
            throw new ArgumentOutOfRangeException("count", "Attempt to write beyond end of substream");
        _parent.Position = m_start + _position;
        _parent.Write(buffer);
        _position += buffer.Length;
    }

    public override void SetLength(long value) => throw new NotSupportedException("Attempt to change length of a substream");

    public override void Flush() => _parent.Flush();
}

namespace morvel.codec;

/// <summary>
/// An <see cref="Octets"/> with a read position and a transaction mark. Writes append at the
/// end whatever the position; reads consume from the position. Every wire type is big-endian,
/// sizes and lengths use the compact 1-to-5-byte form.
/// </summary>
/// <remarks>
/// Not thread-safe. A receiving stream is read inside <see cref="begin"/> / <see cref="rollback"/>
/// so that a value cut short by <see cref="MarshalException"/> can be read again once more bytes
/// have been appended.
/// </remarks>
public sealed partial class OctetsStream : Octets
{
    /// <summary>The number of consumed bytes from which <see cref="commit"/> compacts the buffer.</summary>
    public const int MAXSPARE = 8192;

    private int _pos;
    private int _tranpos;

    /// <summary>An empty stream with capacity 128.</summary>
    public OctetsStream()
    {
    }

    /// <summary>An empty stream whose capacity holds <paramref name="size"/> bytes.</summary>
    public OctetsStream(int size) : base(size)
    {
    }

    /// <summary>A stream over an own copy of <paramref name="o"/>'s bytes.</summary>
    public OctetsStream(Octets o) : base(o)
    {
    }

    /// <summary>A stream sharing <paramref name="bytes"/>; the first <paramref name="length"/> bytes are readable.</summary>
    public OctetsStream(byte[] bytes, int length) : base(bytes, length)
    {
    }

    /// <summary>A new stream sharing <paramref name="o"/>'s array, with its count; position and mark 0.</summary>
    public static OctetsStream wrap(Octets o)
    {
        ArgumentNullException.ThrowIfNull(o);
        return new OctetsStream(o.array(), o.size());
    }

    /// <summary>True when every byte has been read.</summary>
    public bool eos() => _pos == _count;

    /// <summary>The read position.</summary>
    public int position() => _pos;

    /// <summary>Sets the read position, as given.</summary>
    public OctetsStream position(int pos)
    {
        _pos = pos;
        return this;
    }

    /// <summary>The number of bytes not read yet.</summary>
    public int remain() => _count - _pos;

    /// <summary>Marks the position for <see cref="rollback"/>; a second call replaces the mark.</summary>
    public OctetsStream begin()
    {
        _tranpos = _pos;
        return this;
    }

    /// <summary>Moves the position back to the mark; the content stays.</summary>
    public OctetsStream rollback()
    {
        _pos = _tranpos;
        return this;
    }

    /// <summary>
    /// Ends a transaction: once <see cref="MAXSPARE"/> or more bytes have been read, the unread
    /// bytes move to the front and the position becomes 0. The mark is left alone.
    /// </summary>
    public OctetsStream commit()
    {
        // Compacting only past MAXSPARE moves the remaining bytes at most once per 8 KiB read.
        if (_pos >= MAXSPARE)
        {
            int rest = _count - _pos;
            _buffer.AsSpan(_pos, rest).CopyTo(_buffer);
            _count = rest;
            _pos = 0;
        }
        return this;
    }
}

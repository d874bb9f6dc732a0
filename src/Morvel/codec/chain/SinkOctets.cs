namespace morvel.codec;

/// <summary>Terminal sink appending everything to an <see cref="Octets"/> shared with its creator.</summary>
/// <remarks>Disposing does nothing: the buffer stays the creator's.</remarks>
public sealed class SinkOctets : Codec
{
    private readonly Octets _o;

    /// <summary>A sink appending to <paramref name="o"/>.</summary>
    public SinkOctets(Octets o)
    {
        ArgumentNullException.ThrowIfNull(o);
        _o = o;
    }

    public void update(byte c) => _o.push_byte(c);

    public void update(byte[] data, int off, int len) => _o.insert(_o.size(), data, off, len);

    public void flush()
    {
    }

    public void Dispose()
    {
    }
}

namespace morvel.codec;

/// <summary>Terminal sink writing everything to a byte stream.</summary>
/// <remarks>Owns the stream: disposing the sink disposes the stream.</remarks>
public sealed class SinkStream : Codec
{
    private readonly Stream _stream;

    /// <summary>A sink writing to <paramref name="stream"/>.</summary>
    public SinkStream(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        _stream = stream;
    }

    public void update(byte c) => _stream.WriteByte(c);

    public void update(byte[] data, int off, int len) => _stream.Write(data, off, len);

    public void flush() => _stream.Flush();

    public void Dispose() => _stream.Dispose();
}

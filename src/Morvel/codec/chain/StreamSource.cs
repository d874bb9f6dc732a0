namespace morvel.codec;

/// <summary>Pumps a byte stream into a chain.</summary>
public sealed class StreamSource : Source
{
    private const int BufferSize = 4096;

    private readonly Stream _stream;
    private readonly Codec _sink;

    /// <summary>A source reading <paramref name="stream"/> into <paramref name="sink"/>.</summary>
    public StreamSource(Stream stream, Codec sink)
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentNullException.ThrowIfNull(sink);
        _stream = stream;
        _sink = sink;
    }

    /// <summary>
    /// Reads the stream to its end into the sink, then flushes the sink. Read and update failures
    /// come out as <see cref="CodecException"/> with the failure as cause; a failing final flush passes unwrapped.
    /// </summary>
    public void flush()
    {
        byte[] buffer = new byte[BufferSize];
        try
        {
            int count;
            while ((count = _stream.Read(buffer, 0, BufferSize)) > 0)
                _sink.update(buffer, 0, count);
        }
        catch (Exception e)
        {
            throw new CodecException(e);
        }
        _sink.flush();
    }
}

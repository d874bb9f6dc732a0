namespace morvel.codec;

/// <summary>Forwards every call to each member in order; the first failure ends the call.</summary>
public sealed class CodecCollection : Codec
{
    private readonly Codec[] _sinks;

    /// <summary>A fan-out to <paramref name="sinks"/>, in array order.</summary>
    public CodecCollection(params Codec[] sinks)
    {
        ArgumentNullException.ThrowIfNull(sinks);
        _sinks = (Codec[])sinks.Clone();
    }

    public void update(byte c)
    {
        foreach (var sink in _sinks)
            sink.update(c);
    }

    public void update(byte[] data, int off, int len)
    {
        foreach (var sink in _sinks)
            sink.update(data, off, len);
    }

    public void flush()
    {
        foreach (var sink in _sinks)
            sink.flush();
    }

    public void Dispose()
    {
    }
}

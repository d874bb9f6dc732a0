namespace morvel.codec;

/// <summary>Forwards to its sink until the sink fails once, then swallows everything.</summary>
/// <remarks>The recorded failure may be read from any thread.</remarks>
public sealed class ExceptionJail : Codec
{
    private readonly Codec _sink;
    private volatile Exception? _exception;

    /// <summary>A jail around <paramref name="sink"/>, no failure recorded.</summary>
    public ExceptionJail(Codec sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        _sink = sink;
    }

    /// <summary>The first failure of the sink, or null.</summary>
    public Exception? get() => _exception;

    public void update(byte c)
    {
        if (_exception != null)
            return;
        try
        {
            _sink.update(c);
        }
        catch (Exception e)
        {
            _exception = e;
        }
    }

    public void update(byte[] data, int off, int len)
    {
        if (_exception != null)
            return;
        try
        {
            _sink.update(data, off, len);
        }
        catch (Exception e)
        {
            _exception = e;
        }
    }

    public void flush()
    {
        if (_exception != null)
            return;
        try
        {
            _sink.flush();
        }
        catch (Exception e)
        {
            _exception = e;
        }
    }

    public void Dispose()
    {
    }
}

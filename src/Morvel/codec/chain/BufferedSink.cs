namespace morvel.codec;

/// <summary>Gathers small writes into blocks of 8192 bytes; larger writes pass uncopied.</summary>
/// <remarks>The sink receives the internal buffer and must use or copy the bytes before returning.
/// Disposing disposes the sink.</remarks>
public sealed class BufferedSink : Codec
{
    private const int BlockSize = 8192;

    private readonly Codec _sink;
    private readonly byte[] _buffer = new byte[BlockSize];
    private int _pos;

    /// <summary>An empty buffer in front of <paramref name="sink"/>.</summary>
    public BufferedSink(Codec sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        _sink = sink;
    }

    public void update(byte c)
    {
        if (_pos == BlockSize)
        {
            _sink.update(_buffer, 0, BlockSize);
            _pos = 0;
        }
        _buffer[_pos++] = c;
    }

    public void update(byte[] data, int off, int len)
    {
        if (len >= BlockSize)
        {
            PassHeld();
            _sink.update(data, off, len);
            return;
        }
        if (len > BlockSize - _pos)
            PassHeld();
        Buffer.BlockCopy(data, off, _buffer, _pos, len);
        _pos += len;
    }

    public void flush()
    {
        PassHeld();
        _sink.flush();
    }

    public void Dispose() => _sink.Dispose();

    private void PassHeld()
    {
        if (_pos > 0)
        {
            _sink.update(_buffer, 0, _pos);
            _pos = 0;
        }
    }
}

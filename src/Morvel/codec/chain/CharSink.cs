using System.Text;

namespace morvel.codec;

/// <summary>Terminal sink decoding bytes of a charset into characters for a consumer.</summary>
/// <remarks>Any failure of the decoder or the consumer comes out as <see cref="CodecException"/>
/// with that failure as its cause.</remarks>
public sealed class CharSink : Codec
{
    private const int CarryLength = 16;
    private const int CharsLength = 1024;

    private Decoder? _cd;
    private readonly CharConsumer _consumer;
    private readonly byte[] _bb = new byte[CarryLength];
    private readonly char[] _cb = new char[CharsLength];
    private readonly byte[] _one = new byte[1];
    private int _bblen;
    private int _cblen;

    /// <summary>A sink decoding <paramref name="charset"/> for <paramref name="consumer"/>.</summary>
    public CharSink(Encoding charset, CharConsumer consumer) : this(consumer)
    {
        setCharset(charset);
    }

    /// <summary>A sink without a charset yet: <see cref="setCharset"/> must come before the first use.</summary>
    public CharSink(CharConsumer consumer)
    {
        ArgumentNullException.ThrowIfNull(consumer);
        _consumer = consumer;
    }

    /// <summary>Replaces the decoder by a fresh one of <paramref name="charset"/>.</summary>
    public void setCharset(Encoding charset)
    {
        ArgumentNullException.ThrowIfNull(charset);
        _cd = charset.GetDecoder();
    }

    public void update(byte c)
    {
        _one[0] = c;
        update(_one, 0, 1);
    }

    public void update(byte[] data, int off, int len)
    {
        try
        {
            var cd = _cd ?? throw new InvalidOperationException("no charset");
            bool completed;
            while (len > 0 && _bblen > 0)
            {
                _bb[_bblen++] = data[off++];
                len--;
                cd.Convert(_bb, 0, _bblen, _cb, 0, _cb.Length, false, out int used, out int chars, out completed);
                _cblen += chars;
                Buffer.BlockCopy(_bb, used, _bb, 0, _bblen - used);
                _bblen -= used;
                Deliver();
            }
            while (true)
            {
                cd.Convert(data, off, len, _cb, _cblen, _cb.Length - _cblen, false, out int used, out int chars, out completed);
                _cblen += chars;
                off += used;
                len -= used;
                if (_cblen == 0)
                    break;
                Deliver();
            }
            if (len > 0)
            {
                if (_bblen + len > CarryLength)
                    throw new InvalidOperationException("too many undecoded bytes");
                Buffer.BlockCopy(data, off, _bb, _bblen, len);
                _bblen += len;
            }
        }
        catch (Exception e)
        {
            throw new CodecException(e);
        }
    }

    /// <summary>Ends the input: decodes what is carried and hands the last characters over.
    /// Flushes nothing downstream.</summary>
    public void flush()
    {
        try
        {
            var cd = _cd ?? throw new InvalidOperationException("no charset");
            cd.Convert(_bb, 0, _bblen, _cb, 0, _cb.Length, true, out int used, out int chars, out bool completed);
            _cblen += chars;
            if (!completed)
                throw new InvalidOperationException("insufficent data");
            _bblen = 0;
            Deliver();
            if (_consumer is SpaceTerminatedConsumer)
                _consumer.accept(' ');
        }
        catch (Exception e)
        {
            throw new CodecException(e);
        }
    }

    public void Dispose()
    {
    }

    private void Deliver()
    {
        int n = _cblen;
        _cblen = 0;
        for (int i = 0; i < n; i++)
            _consumer.accept(_cb[i]);
    }
}

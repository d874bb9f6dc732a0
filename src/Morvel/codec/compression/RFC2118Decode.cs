using System.Diagnostics.CodeAnalysis;

namespace morvel.codec;

/// <summary>RFC 2118 decompressor for the stream <see cref="RFC2118Encode"/> writes.</summary>
/// <remarks>Each literal reaches the sink as one byte, each copy as one slice of the history.
/// Disposing disposes the sink.</remarks>
public sealed class RFC2118Decode : Codec
{
    private const int HistSize = 0x6000;
    private const int HistLimit = 0x4000;
    private const int Window = 8192;

    /// <summary>A corrupt compressed stream.</summary>
    public sealed class UncompressException : Exception
    {
        /// <summary>The failure, without a message.</summary>
        public UncompressException() : base("")
        {
        }
    }

    private readonly Codec _sink;

    // Held bits, left-aligned: the next bit is the top bit; bits beyond _pos are zero.
    private ulong _acc;
    private int _pos;
    private int _off = -1;
    private int _len;
    private readonly byte[] _hist = new byte[HistSize];
    private int _hpos;

    /// <summary>A decompressor writing to <paramref name="sink"/>.</summary>
    public RFC2118Decode(Codec sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        _sink = sink;
    }

    /// <exception cref="UncompressException">The stream is corrupt; the decoder must not be used again.</exception>
    public void update(byte c)
    {
        _acc |= (ulong)c << (56 - _pos);
        _pos += 8;
        DecodeHeld();
    }

    /// <exception cref="UncompressException">The stream is corrupt; the decoder must not be used again.</exception>
    public void update(byte[] data, int off, int len)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(len);
        ReadOnlySpan<byte> input = data.AsSpan(off, len);
        int i = 0;
        while (i < input.Length)
        {
            // Whole bytes while they fit; tokens come out in the same order as byte by byte, since
            // each needs at most 24 bits and only the held bits decide where it ends.
            ulong acc = _acc;
            int pos = _pos;
            while (pos <= 56 && i < input.Length)
            {
                acc |= (ulong)input[i++] << (56 - pos);
                pos += 8;
            }
            _acc = acc;
            _pos = pos;
            DecodeHeld();
        }
    }

    /// <summary>Decodes every complete token held, then flushes the sink; an incomplete token waits.</summary>
    public void flush()
    {
        while (_pos > 0 && _pos >= NextWidth())
            ReadToken();
        _sink.flush();
    }

    public void Dispose() => _sink.Dispose();

    // The top 32 held bits.
    private uint Bits => (uint)(_acc >> 32);

    // More than 24 bits always hold a whole token.
    private void DecodeHeld()
    {
        ulong acc = _acc;
        int pos = _pos;
        byte[] hist = _hist;
        var sink = _sink;
        while (pos > 24)
        {
            // Literals (0 and 10 in front) are most of the tokens in data that does not repeat: they
            // stay in this loop. The fields are current before each call out, whatever it throws.
            if (_off == -1 && (acc >> 62) != 3)
            {
                // Without a branch, as random data takes either form half of the time: 0 and 7 bits,
                // or 10 and 7 bits meaning 0x80 plus them.
                int high = (int)(acc >> 63);
                byte c = (byte)((acc >> (56 - high)) | ((ulong)high << 7));
                int width = 8 + high;
                acc <<= width;
                pos -= width;
                _acc = acc;
                _pos = pos;
                int h = _hpos;
                hist[h] = c;
                _hpos = h + 1;
                sink.update(c);
                if (h + 1 >= HistLimit)
                    Slide();
                continue;
            }
            _acc = acc;
            _pos = pos;
            ReadToken();
            acc = _acc;
            pos = _pos;
        }
    }

    private void Consume(int n)
    {
        _acc <<= n;
        _pos -= n;
    }

    private int NextWidth()
    {
        uint a = Bits;
        if (_off == -1)
        {
            int ones = int.LeadingZeroCount((int)~a);
            return ones switch
            {
                0 => 8,
                1 => 9,
                2 => 16,
                3 => 12,
                _ => 10,
            };
        }
        int j = Math.Min(int.LeadingZeroCount((int)~a), 12);
        return j == 12 ? 32 : 2 * (j + 1) - (j == 0 ? 1 : 0);
    }

    private void ReadToken()
    {
        uint a = Bits;
        if (_off == -1)
        {
            int ones = int.LeadingZeroCount((int)~a);
            switch (ones)
            {
                case 0:
                    Consume(8);
                    Literal((byte)(a >> 24));
                    break;
                case 1:
                    Consume(9);
                    Literal((byte)(0x80 | ((a >> 23) & 0x7F)));
                    break;
                case 2:
                    Consume(16);
                    _off = (int)((a >> 16) & 0x1FFF) + 320;
                    break;
                case 3:
                    Consume(12);
                    _off = (int)((a >> 20) & 0xFF) + 64;
                    break;
                default:
                    Consume(10);
                    int v = (int)((a >> 22) & 0x3F);
                    // Offset 0 is the flush mark: no length follows.
                    _off = v == 0 ? -1 : v;
                    break;
            }
            return;
        }
        int j = int.LeadingZeroCount((int)~a);
        if (j >= 12)
            ThrowCorrupt();
        if (j == 0)
        {
            Consume(1);
            _len = 3;
        }
        else
        {
            int k = j + 1;
            Consume(2 * k);
            _len = (1 << k) + (int)((a << k) >> (32 - k));
        }
        Copy();
    }

    private void Literal(byte c)
    {
        _hist[_hpos++] = c;
        _sink.update(c);
        if (_hpos >= HistLimit)
            Slide();
    }

    private void Copy()
    {
        if (_hpos < _off)
            ThrowCorrupt();
        int from = _hpos - _off;
        int start = _hpos;
        // An offset shorter than the length repeats the pattern. What is written so far is a whole
        // number of periods, so each step copies all of it from the start: no step reads bytes it writes.
        int done = 0;
        while (done < _len)
        {
            int n = Math.Min(_off + done, _len - done);
            _hist.AsSpan(from, n).CopyTo(_hist.AsSpan(start + done, n));
            done += n;
        }
        _hpos += _len;
        _off = -1;
        _sink.update(_hist, start, _len);
        Slide();
    }

    [DoesNotReturn]
    private static void ThrowCorrupt() => throw new UncompressException();

    private void Slide()
    {
        if (_hpos >= HistLimit)
        {
            Buffer.BlockCopy(_hist, _hpos - Window, _hist, 0, Window);
            _hpos = Window;
        }
    }
}

using morvel.codec;

namespace Morvel.Tests.codec;

/// <summary>The compressor as first written, byte by byte with a table cleared at each restart: the
/// reference the production encoder must match bit for bit.</summary>
internal sealed class ReferenceRFC2118Encode : Codec
{
    private const int DictSize = 8192;
    private const int FlushMark = 0x3C0;

    private readonly Codec _sink;
    private int _pos;
    private int _rem;
    private readonly byte[] _dict = new byte[DictSize];
    private readonly short[] _hash = new short[65536];
    private int _idx;
    private int _match_idx;
    private int _match_off = -1;
    private int _match_len;
    private bool _flushed = true;

    /// <summary>A compressor writing to <paramref name="sink"/>.</summary>
    public ReferenceRFC2118Encode(Codec sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        _sink = sink;
        Array.Fill(_hash, (short)-1);
    }

    public void update(byte c)
    {
        if (_idx == DictSize)
        {
            if (!_flushed)
                EmitPending();
            Array.Fill(_hash, (short)-1);
            _dict[0] = c;
            _idx = 1;
            // The pair across a restart would look behind the new dictionary: the byte only waits,
            // as after a flush.
            _flushed = false;
            return;
        }
        _dict[_idx++] = c;
        if (_flushed)
        {
            _flushed = false;
            return;
        }
        byte p = _dict[_idx - 2];
        int h = (c << 8) | p;
        int prev = _hash[h];
        _hash[h] = (short)_idx;
        if (_match_off <= 0)
        {
            if (prev == -1)
            {
                PutLiteral(p);
                return;
            }
            _match_len = 2;
            _match_idx = prev;
            _match_off = _idx - prev;
            return;
        }
        if (c == _dict[_match_idx])
        {
            _match_idx++;
            _match_len++;
        }
        else
        {
            EmitPending();
        }
    }

    public void update(byte[] data, int off, int len)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(len);
        int end = off + len;
        for (int i = off; i < end; i++)
            update(data[i]);
    }

    /// <summary>Emits the pending item and, when bits are held, the flush mark; then flushes the sink.
    /// Up to 7 zero bits of the mark stay held in front of the next output.</summary>
    public void flush()
    {
        if (!_flushed)
        {
            EmitPending();
            _flushed = true;
            if (_pos > 0)
                Put(FlushMark, 10);
        }
        _sink.flush();
    }

    public void Dispose() => _sink.Dispose();

    private void EmitPending()
    {
        if (_match_off <= 0)
        {
            PutLiteral(_dict[_idx - 1]);
        }
        else if (_match_len == 2)
        {
            PutLiteral(_dict[_match_idx - 2]);
            PutLiteral(_dict[_match_idx - 1]);
        }
        else
        {
            PutCopy(_match_off, _match_len);
        }
        _match_off = -1;
    }

    private void PutLiteral(byte c)
    {
        if (c < 0x80)
            Put(c, 8);
        else
            Put(0x100 | (c & 0x7F), 9);
    }

    private void PutCopy(int o, int l)
    {
        if (o < 64)
            Put(0x3C0 | o, 10);
        else if (o < 320)
            Put(0xE00 | (o - 64), 12);
        else
            Put(0xC000 | (o - 320), 16);
        if (l == 3)
        {
            Put(0, 1);
            return;
        }
        int k = 31 - int.LeadingZeroCount(l);
        // k - 1 ones and a zero, then the k low bits of l.
        Put((((1 << k) - 2) << k) | (l - (1 << k)), 2 * k);
    }

    private void Put(int v, int n)
    {
        _rem |= v << (32 - _pos - n);
        _pos += n;
        while (_pos >= 8)
        {
            _sink.update((byte)((uint)_rem >> 24));
            _rem <<= 8;
            _pos -= 8;
        }
    }
}

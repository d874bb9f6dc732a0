namespace morvel.codec;

/// <summary>RFC 2118 compressor over one endless bit stream: no header, offsets within the last 8192 bytes,
/// a flush pushes the pending bits out behind an offset-0 mark.</summary>
/// <remarks>Output reaches the sink one byte per call. Disposing disposes the sink.</remarks>
public sealed class RFC2118Encode : Codec
{
    private const int DictSize = 8192;
    private const int FlushMark = 0x3C0;

    private readonly Codec _sink;
    private int _pos;
    private int _rem;
    private readonly byte[] _dict = new byte[DictSize];
    // The latest position of each byte pair, plus _base; at or below _base it is from before the last
    // restart, so a restart only moves _base on instead of clearing the table.
    private readonly int[] _hash = new int[65536];
    private int _base;
    private int _idx;
    private int _match_idx;
    private int _match_off = -1;
    private int _match_len;
    private bool _flushed = true;
    private readonly byte[] _one = new byte[1];

    /// <summary>A compressor writing to <paramref name="sink"/>.</summary>
    public RFC2118Encode(Codec sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        _sink = sink;
    }

    public void update(byte c)
    {
        _one[0] = c;
        update(_one, 0, 1);
    }

    public void update(byte[] data, int off, int len)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(len);
        ReadOnlySpan<byte> input = data.AsSpan(off, len);
        byte[] dict = _dict;
        int[] hash = _hash;
        // The match state stays in locals; the rare steps (a restart, the first byte after a flush)
        // and every output go through the fields.
        int idx = _idx;
        int matchIdx = _match_idx;
        int matchOff = _match_off;
        int matchLen = _match_len;
        // Only Begin moves the base or ends the wait after a flush.
        int tableBase = _base;
        bool waiting = _flushed;
        try
        {
            for (int i = 0; i < input.Length; i++)
            {
                byte c = input[i];
                if (idx == DictSize || waiting)
                {
                    Store(idx, matchIdx, matchOff, matchLen);
                    Begin(c);
                    (idx, matchIdx, matchOff, matchLen) = (_idx, _match_idx, _match_off, _match_len);
                    tableBase = _base;
                    waiting = false;
                    continue;
                }
                dict[idx++] = c;
                byte p = dict[idx - 2];
                int h = (c << 8) | p;
                int prev = hash[h] - tableBase;
                if (prev <= 0)
                    prev = -1;
                hash[h] = tableBase + idx;
                if (matchOff <= 0)
                {
                    if (prev == -1)
                    {
                        PutLiteral(p);
                        continue;
                    }
                    matchLen = 2;
                    matchIdx = prev;
                    matchOff = idx - prev;
                    continue;
                }
                if (c == dict[matchIdx])
                {
                    matchIdx++;
                    matchLen++;
                }
                else
                {
                    Store(idx, matchIdx, matchOff, matchLen);
                    EmitPending();
                    matchOff = _match_off;
                }
            }
        }
        finally
        {
            Store(idx, matchIdx, matchOff, matchLen);
        }
    }

    private void Restart()
    {
        _base += DictSize;
        if (_base > int.MaxValue - 2 * DictSize)
        {
            Array.Clear(_hash);
            _base = 0;
        }
    }

    // A byte that fills a fresh dictionary or follows a flush only waits for the next one.
    private void Begin(byte c)
    {
        if (_idx == DictSize)
        {
            if (!_flushed)
                EmitPending();
            Restart();
            _dict[0] = c;
            _idx = 1;
            // The pair across a restart would look behind the new dictionary: the byte only waits,
            // as after a flush.
            _flushed = false;
            return;
        }
        _dict[_idx++] = c;
        _flushed = false;
    }

    private void Store(int idx, int matchIdx, int matchOff, int matchLen)
    {
        _idx = idx;
        _match_idx = matchIdx;
        _match_off = matchOff;
        _match_len = matchLen;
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

    // 0 and 7 bits below 0x80, else 10 and the low 7 bits (0x100 | c & 0x7F is c + 0x80); without a
    // branch, as random data takes either form half of the time.
    private void PutLiteral(byte c)
    {
        int high = c >> 7;
        Put(c + (high << 7), 8 + high);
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

using System.Buffers;
using System.Diagnostics.CodeAnalysis;

namespace morvel.codec;

/// <summary>Streaming Base64 decoder for the standard alphabet with "=" padding.</summary>
/// <remarks>Each <c>update</c> passes exactly one (possibly empty) slice to the sink; a failing call
/// passes nothing. <c>flush</c> drops up to three unfinished characters.</remarks>
public sealed class Base64Decode : Codec
{
    private const int Bad = 255;
    private const int Pad = 127;

    /// <summary>The padding byte "=".</summary>
    public const byte B64PAD = (byte)'=';

    internal static readonly byte[] DECODE = BuildDecode();

    private readonly Codec _sink;
    private int _b0;
    private int _b1;
    private int _b2;
    private int _b3;
    private int _n;
    private readonly byte[] _oneIn = new byte[1];

    /// <summary>A decoder writing to <paramref name="sink"/>.</summary>
    public Base64Decode(Codec sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        _sink = sink;
    }

    /// <summary>One-shot decoding of padded Base64 text; an incomplete final quantum is ignored.</summary>
    /// <exception cref="CodecException">A bad character, fewer than two bytes, or padding that does not end the text.</exception>
    public static byte[] transform(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        int len = data.Length;
        if (len < 2)
            ThrowBadLength();
        int room = len / 4 * 3;
        if (data[len - 1] == B64PAD)
        {
            room--;
            if (data[len - 2] == B64PAD)
                room--;
        }
        byte[] full = new byte[len / 4 * 3];
        int k = new Base64Decode(NullCodec.getInstance()).Decode(data, 0, len, full);
        if (k > room)
            ThrowBadLength();
        if (k == full.Length)
            return full;
        return full.AsSpan(0, k).ToArray();
    }

    public void update(byte c)
    {
        _oneIn[0] = c;
        update(_oneIn, 0, 1);
    }

    public void update(byte[] data, int off, int len)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(len);
        int outLen = (len + _n) / 4 * 3;
        if (outLen == 0)
        {
            Decode(data, off, len, Span<byte>.Empty);
            _sink.update(Array.Empty<byte>(), 0, 0);
            return;
        }
        byte[] output = ArrayPool<byte>.Shared.Rent(outLen);
        try
        {
            int k = Decode(data, off, len, output);
            _sink.update(output, 0, k);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(output);
        }
    }

    public void flush()
    {
        _n = 0;
        _sink.flush();
    }

    public void Dispose()
    {
    }

    // Decodes one call's input into dst (room for ((len + n) / 4) * 3 bytes); returns the bytes produced.
    private int Decode(byte[] data, int off, int len, Span<byte> dst)
    {
        byte[] table = DECODE;
        int i = off;
        int end = off + len;
        int k = 0;
        if (_n > 0)
        {
            while (_n < 4 && i < end)
            {
                int v = table[data[i++]];
                switch (_n)
                {
                    case 1: _b1 = v; break;
                    case 2: _b2 = v; break;
                    default: _b3 = v; break;
                }
                _n++;
            }
            if (_n < 4)
                return 0;
            _n = 0;
            if (DecodeQuantum(_b0, _b1, _b2, _b3, true, dst, ref k))
                return k;
        }
        while (end - i >= 4)
        {
            bool last = end - i < 8;
            if (DecodeQuantum(table[data[i]], table[data[i + 1]], table[data[i + 2]], table[data[i + 3]], last, dst, ref k))
                return k;
            i += 4;
        }
        // 0 to 3 characters wait for the rest of their quantum; they are tested once it is complete.
        _n = end - i;
        if (_n > 0)
            _b0 = table[data[i]];
        if (_n > 1)
            _b1 = table[data[i + 1]];
        if (_n > 2)
            _b2 = table[data[i + 2]];
        return k;
    }

    // Returns true when the quantum was padded, which ends decoding for the call; what follows it is dropped.
    private static bool DecodeQuantum(int a, int b, int c, int d, bool lookAtPad, Span<byte> dst, ref int k)
    {
        if (a == Bad || b == Bad || c == Bad || d == Bad)
            ThrowBadChar();
        dst[k++] = (byte)((a << 2) | ((b >> 4) & 3));
        if (lookAtPad && c == Pad)
            return true;
        dst[k++] = (byte)((b << 4) | ((c >> 2) & 0x0F));
        if (lookAtPad && d == Pad)
            return true;
        dst[k++] = (byte)((c << 6) | (d & 0x3F));
        return false;
    }

    private static byte[] BuildDecode()
    {
        byte[] table = new byte[256];
        Array.Fill(table, (byte)Bad);
        var enc = Base64Encode.ENCODE;
        for (int i = 0; i < enc.Length; i++)
            table[enc[i]] = (byte)i;
        table[B64PAD] = Pad;
        return table;
    }

    [DoesNotReturn]
    private static void ThrowBadChar() => throw new CodecException("bad base64 char");

    [DoesNotReturn]
    private static void ThrowBadLength() => throw new CodecException("bad base64 length");
}

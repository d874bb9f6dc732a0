/*
 * Turns bytes into Base64 text as they arrive, however the input is split. One or two bytes that
 * do not fill a group of three wait in _b0 and _b1, counted by _n, and the next update encodes
 * them ahead of its own input. While streaming, only flush writes padding, so it must follow the
 * last update or the waiting bytes never reach the sink. The static transform uses none of this
 * state.
 */
using System.Buffers;
using System.Buffers.Text;

namespace morvel.codec;

/// <summary>Streaming Base64 encoder: standard alphabet, "=" padding, no line breaks.</summary>
/// <remarks>Each <c>update</c> passes exactly one (possibly empty) slice to the sink; <c>flush</c>
/// writes the final quantum and starts over.</remarks>
public sealed class Base64Encode : Codec
{
    internal static ReadOnlySpan<byte> ENCODE => "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789+/"u8;

    /// <summary>The padding byte "=".</summary>
    public const byte B64PAD = (byte)'=';

    private readonly Codec _sink;
    private byte _b0;
    private byte _b1;
    private int _n;
    private readonly byte[] _oneIn = new byte[1];
    private readonly byte[] _tail = new byte[4];

    /// <summary>An encoder writing to <paramref name="sink"/>.</summary>
    public Base64Encode(Codec sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        _sink = sink;
    }

    /// <summary>One-shot encoding of <paramref name="data"/>.</summary>
    public static byte[] transform(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        // This length is exact, 4 characters per started group of 3 (4 bytes give 8), so the whole
        // uninitialized array gets overwritten.
        byte[] result = GC.AllocateUninitializedArray<byte>(Base64.GetMaxEncodedToUtf8Length(data.Length));
        Base64.EncodeToUtf8(data, result, out _, out _);
        return result;
    }

    public void update(byte c)
    {
        _oneIn[0] = c;
        update(_oneIn, 0, 1);
    }

    public void update(byte[] data, int off, int len)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(len);
        // Held bytes count too: with 2 held and 5 new, 7 / 3 * 4 = 8 characters go out and 1 byte
        // stays held.
        int outLen = (len + _n) / 3 * 4;
        if (outLen == 0)
        {
            Hold(data.AsSpan(off, len));
            _sink.update(Array.Empty<byte>(), 0, 0);
            return;
        }
        byte[] output = ArrayPool<byte>.Shared.Rent(outLen);
        try
        {
            ReadOnlySpan<byte> input = data.AsSpan(off, len);
            int k = 0;
            if (_n == 1)
            {
                // With one byte held, a nonzero outLen implies len is at least 2, so both reads
                // are in range.
                EncodeTriple(_b0, input[0], input[1], output.AsSpan(0, 4));
                input = input[2..];
                k = 4;
            }
            else if (_n == 2)
            {
                EncodeTriple(_b0, _b1, input[0], output.AsSpan(0, 4));
                input = input[1..];
                k = 4;
            }
            _n = 0;
            int whole = input.Length - input.Length % 3;
            k += EncodeTriples(input[..whole], output.AsSpan(k));
            Hold(input[whole..]);
            _sink.update(output, 0, k);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(output);
        }
    }

    public void flush()
    {
        if (_n > 0)
        {
            EncodeTail(_b0, _b1, _n, _tail);
            // Cleared before the sink is called, so a sink that throws cannot cause the same tail
            // to be sent twice.
            _n = 0;
            _sink.update(_tail, 0, 4);
        }
        _sink.flush();
    }

    public void Dispose()
    {
    }

    // Adds 0 to 2 bytes to what is held; the caller guarantees no more than two in total.
    private void Hold(ReadOnlySpan<byte> rest)
    {
        foreach (byte b in rest)
        {
            if (_n == 0)
                _b0 = b;
            else
                _b1 = b;
            _n++;
        }
    }

    // The caller passes whole triples only, so no padding is written.
    private static int EncodeTriples(ReadOnlySpan<byte> src, Span<byte> dst)
    {
        Base64.EncodeToUtf8(src, dst, out _, out int written);
        return written;
    }

    private static void EncodeTriple(byte x, byte y, byte z, Span<byte> dst)
    {
        var enc = ENCODE;
        dst[0] = enc[x >> 2];
        // The mask keeps the low 2 bits of x, placed above the top 4 of y: 0x4D and 0x61 give 16 |
        // 6 = 22, "W".
        dst[1] = enc[((x << 4) & 0x3F) | (y >> 4)];
        dst[2] = enc[((y << 2) & 0x3F) | (z >> 6)];
        dst[3] = enc[z & 0x3F];
    }

    /// <summary>
    /// Needs n of 1 or 2; y is ignored for 1, since _b1 may be stale then. 0x4D alone gives "TQ==",
    /// 0x4D 0x61 gives "TWE=".
    /// </summary>
    private static void EncodeTail(byte x, byte y, int n, Span<byte> dst)
    {
        var enc = ENCODE;
        dst[0] = enc[x >> 2];
        if (n == 1)
        {
            dst[1] = enc[(x & 3) << 4];
            dst[2] = B64PAD;
        }
        else
        {
            dst[1] = enc[((x << 4) & 0x3F) | (y >> 4)];
            dst[2] = enc[(y & 0x0F) << 2];
        }
        dst[3] = B64PAD;
    }
}

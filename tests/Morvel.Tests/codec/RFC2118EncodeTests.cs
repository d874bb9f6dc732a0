/*
 * Checks the compressor's output bits against small worked vectors, a byte-by-byte reference
 * encoder and the decoder. Input goes through an encoder into a RecordingSink, which keeps both
 * the bytes and the shape of each call, so a test can judge what was written and how it was
 * delivered. The encoder holds back its last byte or open match until more input or a flush
 * arrives, so output is compared only after a flush.
 */
using morvel.codec;

namespace Morvel.Tests.codec;

public class RFC2118EncodeTests
{
    private static byte[] Compress(byte[] input)
    {
        var sink = new RecordingSink();
        var enc = new RFC2118Encode(sink);
        enc.update(input, 0, input.Length);
        enc.flush();
        return sink.Bytes;
    }

    /// <summary>
    /// Row one ends in a copy of offset 3, length 3 (1111000011, then 0) and the flush mark
    /// 1111000000, giving F0 DE with five zero bits unsent. Row two repeats just two bytes, which
    /// go out as literals; no bits are held, so no mark follows. 0x80 needs nine bits, so a mark
    /// follows it. The last row is a literal plus a copy of offset 1, length 7 (1111000001, 1011),
    /// and the mark then ends exactly on a byte.
    /// </summary>
    public static TheoryData<byte[], byte[]> Golden => new()
    {
        { new byte[] { 0x61, 0x62, 0x63, 0x61, 0x62, 0x63 }, new byte[] { 0x61, 0x62, 0x63, 0xF0, 0xDE } },
        { new byte[] { 0x61, 0x62, 0x61, 0x62 }, new byte[] { 0x61, 0x62, 0x61, 0x62 } },
        { new byte[] { 0x80 }, new byte[] { 0x80, 0x78 } },
        { new byte[] { 0x61, 0x61, 0x61, 0x61, 0x61, 0x61, 0x61, 0x61 }, new byte[] { 0x61, 0xF0, 0x6F, 0xC0 } },
    };

    [Theory]
    [MemberData(nameof(Golden))]
    public void Compress_MatchesTheGoldenVectors(byte[] input, byte[] expected)
    {
        Assert.Equal(expected, Compress(input));
    }

    [Fact]
    public void HeldBitsOfTheMark_GoInFrontOfTheNextOutput()
    {
        // "abcabc" leaves five zero bits; the next literal "a" then starts five bits late.
        var sink = new RecordingSink();
        var enc = new RFC2118Encode(sink);
        enc.update("abcabc"u8.ToArray(), 0, 6);
        enc.flush();
        // The first z only waits, since it could begin a match; the second one pushes it out.
        enc.update((byte)'z');
        enc.update((byte)'z');
        enc.flush();
        byte[] all = sink.Bytes;
        Assert.Equal(0x03, all[5]); // 00000 + first 3 bits of 0x7A (011)
        Assert.All(sink.SingleByte, Assert.True);
    }

    [Fact]
    public void FlushTwice_OrBeforeInput_EmitsNothing()
    {
        var sink = new RecordingSink();
        var enc = new RFC2118Encode(sink);
        enc.flush();
        enc.update((byte)1);
        enc.flush();
        int n = sink.Calls.Count;
        enc.flush();
        Assert.Equal(n, sink.Calls.Count);
        // A flush with nothing pending still reaches the sink, so three are counted though only
        // one produced a byte.
        Assert.Equal(3, sink.Flushes);
    }

    /// <summary>
    /// The dictionary holds 8192 bytes, so the lengths end at its last byte, one byte past the
    /// restart and at the first pair after it; 30,000 crosses three restarts.
    /// </summary>
    [Theory]
    [InlineData(8192)]
    [InlineData(8193)]
    [InlineData(8194)]
    [InlineData(30_000)]
    public void DictionaryRestart_WithoutAFlushBeforeIt_RoundTrips(int length)
    {
        // Highly repetitive input keeps a match open across each restart.
        byte[] data = new byte[length];
        for (int i = 0; i < data.Length; i++)
            data[i] = (byte)"abcdefgh"[i % 8];
        byte[] compressed = Compress(data);
        Assert.True(compressed.Length < length / 20);
        Assert.Equal(data, RFC2118DecodeTests.Decompress(compressed));
    }

    public static IEnumerable<object[]> ReferenceCases()
    {
        foreach (object[] c in RFC2118DecodeTests.RoundTripCases())
            yield return c;
        var rnd = new Random(40);
        // Long enough for many restarts, with repeats near and across each restart.
        byte[] phrases = new byte[200_000];
        for (int i = 0; i < phrases.Length;)
        {
            int run = rnd.Next(1, 40);
            byte b = (byte)rnd.Next(256);
            for (int k = 0; k < run && i < phrases.Length; k++)
                phrases[i++] = rnd.Next(3) == 0 ? (byte)rnd.Next(256) : (byte)(b + k % 5);
        }
        yield return new object[] { "phrases", phrases };
    }

    [Theory]
    [MemberData(nameof(ReferenceCases))]
    public void Output_IsTheReferenceEncodersBitForBit(string name, byte[] data)
    {
        // Seeding from the name's length repeats the same cuts and flushes on each run.
        var rnd = new Random(name.Length + 7);
        var ours = new RecordingSink();
        var a = new RFC2118Encode(ours);
        var reference = new RecordingSink();
        var b = new ReferenceRFC2118Encode(reference);
        int i = 0;
        while (i < data.Length)
        {
            // Large pieces, small ones and single bytes, cut anywhere.
            int n = Math.Min(rnd.Next(0, rnd.Next(2) == 0 ? 20_000 : 20), data.Length - i);
            // A one-byte piece takes the single-byte overload; n can also be 0, which covers empty
            // updates.
            if (n == 1)
                a.update(data[i]);
            else
                a.update(data, i, n);
            b.update(data, i, n);
            i += n;
            // Both encoders must flush at the same points, because a flush ends the open match and
            // may add a mark, shifting all later bits.
            if (rnd.Next(6) == 0)
            {
                a.flush();
                b.flush();
            }
        }
        a.flush();
        b.flush();
        Assert.Equal(reference.Bytes, ours.Bytes);
        Assert.All(ours.SingleByte, Assert.True);
    }

    [Fact]
    public void Dispose_DisposesTheSink()
    {
        var sink = new RecordingSink();
        new RFC2118Encode(sink).Dispose();
        Assert.True(sink.Disposed);
    }
}

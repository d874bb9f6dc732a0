/*
 * Checks RFC2118Decode, a streaming decompressor that pushes its output into a sink. RecordingSink
 * keeps the bytes, the separate calls and whether each was a single byte, so tests can judge the
 * shape of the output as well as its content. Some streams are written out bit by bit, and others
 * come from RFC2118Encode, which makes those tests round trips. The usual order is update, in one
 * or many pieces, then flush, after which the sink must hold what was decoded so far.
 */
using System.Text;
using morvel.codec;

namespace Morvel.Tests.codec;

public class RFC2118DecodeTests
{
    internal static byte[] Decompress(byte[] compressed)
    {
        var sink = new RecordingSink();
        var dec = new RFC2118Decode(sink);
        dec.update(compressed, 0, compressed.Length);
        dec.flush();
        return sink.Bytes;
    }

    [Fact]
    public void SingleByteStream_YieldsTheByte_AndWaitsOnTheMark()
    {
        var sink = new RecordingSink();
        var dec = new RFC2118Decode(sink);
        // The first nine bits, 10 0000000, are the literal 0x80. The other seven, 1111000, are
        // only the beginning of a ten-bit token. Nothing may reach the sink until flush, which
        // must hand over the literal despite the unfinished token.
        dec.update([0x80, 0x78], 0, 2);
        Assert.Empty(sink.Calls);
        dec.flush();
        Assert.Equal([0x80], sink.Bytes);
        Assert.True(sink.SingleByte[0]);
    }

    [Fact]
    public void GoldenStreams_DecodeAtEverySplitPoint()
    {
        // Two flushed streams back to back: the second starts behind the first mark's held bits.
        var enc = new RecordingSink();
        var e = new RFC2118Encode(enc);
        e.update("abcabc"u8.ToArray(), 0, 6);
        e.flush();
        e.update("aaaaaaaa"u8.ToArray(), 0, 8);
        e.flush();
        byte[] compressed = enc.Bytes;
        // The split runs from nothing to the whole stream, so the flush in between often falls
        // inside a token. Flush must deliver output without dropping the bits still held, or the
        // second half would decode out of step.
        for (int split = 0; split <= compressed.Length; split++)
        {
            var sink = new RecordingSink();
            var dec = new RFC2118Decode(sink);
            dec.update(compressed, 0, split);
            dec.flush();
            dec.update(compressed, split, compressed.Length - split);
            dec.flush();
            Assert.Equal("abcabcaaaaaaaa", Encoding.ASCII.GetString(sink.Bytes));
        }
    }

    [Fact]
    public void CopyIsOneSlice_LiteralsSingleBytes()
    {
        var sink = new RecordingSink();
        var dec = new RFC2118Decode(sink);
        // Bit by bit: 0 1100001 is the literal 'a', 1111 000001 a copy from offset 1, 1011 its
        // length 4 + 3 = 7, and 1111 000000 the flush mark. The copy must arrive as one call of
        // seven bytes, not as seven calls.
        dec.update([0x61, 0xF0, 0x6F, 0xC0], 0, 4);
        dec.flush();
        Assert.Equal([1, 7], sink.Calls.Select(c => c.Length));
        Assert.Equal([true, false], sink.SingleByte);
    }

    public static IEnumerable<object[]> RoundTripCases()
    {
        // A fixed seed gives the same data in each run, so a failure can be repeated.
        var rnd = new Random(20);
        byte[] random = new byte[100 * 1024];
        rnd.NextBytes(random);
        yield return new object[] { "random", random };
        var sb = new StringBuilder();
        while (sb.Length < 100 * 1024)
            sb.Append("{\"id\":").Append(rnd.Next(1000)).Append(",\"name\":\"unit").Append(rnd.Next(50)).Append("\",\"hp\":[1,2,3]},");
        yield return new object[] { "json", Encoding.ASCII.GetBytes(sb.ToString()) };
        yield return new object[] { "zeros", new byte[100 * 1024] };
        byte[] mixed = new byte[60_000];
        // About three in four bytes follow a cycle of seven values from 0x80 to 0x86 and the rest
        // are random, which mixes short matches with literals of the nine-bit form.
        for (int i = 0; i < mixed.Length; i++)
            mixed[i] = (byte)(rnd.Next(4) == 0 ? rnd.Next(256) : 0x80 + i % 7);
        yield return new object[] { "mixed", mixed };
    }

    [Theory]
    [MemberData(nameof(RoundTripCases))]
    public void RoundTrip_RandomFlushesAndReadChunking(string name, byte[] data)
    {
        var rnd = new Random(name.Length);
        var compressed = new RecordingSink();
        var enc = new RFC2118Encode(compressed);
        Chunking.Feed(enc, data, rnd, 700, 0.02);
        enc.flush();
        byte[] packed = compressed.Bytes;

        var plain = new RecordingSink();
        var dec = new RFC2118Decode(plain);
        // The packed bytes are fed with other limits than the plain ones were, so the decoder's
        // pieces do not line up with the encoder's.
        Chunking.Feed(dec, packed, rnd, 300, 0.1);
        dec.flush();
        Assert.Equal(data, plain.Bytes);
    }

    [Fact]
    public void EveryFlushedPrefix_IsDecodableOnItsOwn()
    {
        // The transport flushes after each frame: the peer must see each frame complete.
        var rnd = new Random(21);
        var packedSink = new RecordingSink();
        // Encoder and decoder live through all 300 frames, so a copy may reach back into earlier
        // frames and both histories must stay in step.
        var enc = new RFC2118Encode(packedSink);
        var plainSink = new RecordingSink();
        var dec = new RFC2118Decode(plainSink);
        var sent = new MemoryStream();
        int fed = 0;
        for (int f = 0; f < 300; f++)
        {
            byte[] frame = Encoding.ASCII.GetBytes("frame " + (f % 13) + " payload " + rnd.Next(30));
            sent.Write(frame);
            enc.update(frame, 0, frame.Length);
            enc.flush();
            byte[] packed = packedSink.Bytes;
            // The sink returns everything packed so far, and fed marks where the bytes of this
            // frame begin.
            dec.update(packed, fed, packed.Length - fed);
            fed = packed.Length;
            dec.flush();
            Assert.Equal(sent.ToArray(), plainSink.Bytes);
        }
    }

    [Fact]
    public void OffsetBeyondHistory_Throws()
    {
        // 1110 + 8 bits: offset 64 + 36 = 100 as the first token, then length 3.
        byte[] bad = [0xE2, 0x40, 0x00, 0x00];
        // Nothing has been decoded yet, so reaching back 100 bytes must be refused and not read
        // from unwritten history.
        Assert.Throws<RFC2118Decode.UncompressException>(() => Decompress(bad));
    }

    [Fact]
    public void LengthOfTwelveOnes_Throws()
    {
        // literal 'a', copy offset 1 (1111 000001), then twelve 1s.
        byte[] bad = [0x61, 0xF0, 0x7F, 0xFC, 0x00, 0x00, 0x00];
        Assert.Throws<RFC2118Decode.UncompressException>(() => Decompress(bad));
    }

    [Fact]
    public void RandomGarbage_OnlyEverThrowsUncompressException()
    {
        var rnd = new Random(22);
        for (int t = 0; t < 500; t++)
        {
            byte[] junk = new byte[rnd.Next(1, 400)];
            rnd.NextBytes(junk);
            // Junk may happen to decode, and that is accepted. An exception of another type is not
            // caught and fails the test.
            try
            {
                Decompress(junk);
            }
            catch (RFC2118Decode.UncompressException)
            {
            }
        }
    }

    /// <summary>
    /// The periods sit around the offset forms: 63 is the last that fits six bits, 64 and 319 are
    /// the ends of the form 64 + eight bits, and 1000 needs a longer one. A copy longer than its
    /// offset must read bytes that it has itself just written.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(7)]
    [InlineData(63)]
    [InlineData(64)]
    [InlineData(319)]
    [InlineData(1000)]
    public void LongCopiesOverShortOffsets_RepeatThePattern(int period)
    {
        var rnd = new Random(period);
        byte[] pattern = new byte[period];
        rnd.NextBytes(pattern);
        byte[] data = new byte[40_000];
        for (int i = 0; i < data.Length; i++)
            data[i] = pattern[i % period];
        var packed = new RecordingSink();
        var enc = new RFC2118Encode(packed);
        enc.update(data, 0, data.Length);
        enc.flush();
        Assert.Equal(data, Decompress(packed.Bytes));
    }

    public static IEnumerable<object[]> FeedCases() => RoundTripCases().Where(c => (string)c[0] != "zeros");

    [Theory]
    [MemberData(nameof(FeedCases))]
    public void WholeBufferAndByteByByte_MakeTheSameSinkCalls(string name, byte[] data)
    {
        var packed = new RecordingSink();
        var enc = new RFC2118Encode(packed);
        Chunking.Feed(enc, data, new Random(name.Length), 700, 0.02);
        enc.flush();
        byte[] compressed = packed.Bytes;

        var whole = new RecordingSink();
        var a = new RFC2118Decode(whole);
        a.update(compressed, 0, compressed.Length);
        a.flush();
        var single = new RecordingSink();
        var b = new RFC2118Decode(single);
        // The single-byte overload must give the same calls as the array overload, not just the
        // same bytes, so a fast path for whole buffers may not merge or split output differently.
        foreach (byte c in compressed)
            b.update(c);
        b.flush();
        Assert.Equal(single.SingleByte, whole.SingleByte);
        Assert.Equal(single.Calls, whole.Calls);
    }

    [Fact]
    public void Dispose_DisposesTheSink()
    {
        var sink = new RecordingSink();
        // The decoder owns its sink: disposing it must pass on down the chain.
        new RFC2118Decode(sink).Dispose();
        Assert.True(sink.Disposed);
    }
}

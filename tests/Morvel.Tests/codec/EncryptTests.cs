/*
 * Checks Encrypt against the platform's AES in CFB mode and pins down the shape of the calls it
 * makes. Whole blocks go to the sink as 16-byte slices, while a flushed tail goes out as single
 * bytes. A flush in mid-block leaves keystream over, which the next update uses up first, so the
 * ciphertext is the same with or without flushes. Oracle supplies the expected bytes here and in
 * DecryptTests.
 */
using System.Security.Cryptography;
using morvel.codec;

namespace Morvel.Tests.codec;

public class EncryptTests
{
    /// <summary>AES-128-CFB128 with key = IV = MD5 (key), through the platform's own CFB.</summary>
    internal static byte[] Oracle(byte[] key, byte[] plain)
    {
        byte[] k = System.Security.Cryptography.MD5.HashData(key);
        using var aes = Aes.Create();
        aes.Key = k;
        // Unpadded CFB128 takes only whole blocks, so the plaintext is filled up with zeros, for
        // example from 35 to 48 bytes, and the ciphertext is cut back. The cut is sound because in
        // CFB a ciphertext byte does not depend on later plaintext.
        byte[] padded = new byte[(plain.Length + 15) / 16 * 16];
        plain.CopyTo(padded, 0);
        byte[] cipher = aes.EncryptCfb(padded, k, PaddingMode.None, 128);
        return cipher.AsSpan(0, plain.Length).ToArray();
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void RandomChunksAndFlushes_EqualPlatformCfb(int seed)
    {
        var rnd = new Random(seed);
        // The seeds 0 to 3 give key lengths of 0, 7, 14 and 21 bytes.
        byte[] key = new byte[seed * 7];
        rnd.NextBytes(key);
        byte[] plain = new byte[rnd.Next(1, 20_000)];
        rnd.NextBytes(plain);
        byte[] expected = Oracle(key, plain);

        var whole = new RecordingSink();
        var e1 = new Encrypt(whole, key);
        e1.update(plain, 0, plain.Length);
        e1.flush();
        Assert.Equal(expected, whole.Bytes);

        var pieces = new RecordingSink();
        var e2 = new Encrypt(pieces, key);
        // Large pieces too, so long runs of blocks mix with flushed partial blocks.
        Chunking.Feed(e2, plain, rnd, seed % 2 == 0 ? 40 : 3000, 0.3);
        e2.flush();
        Assert.Equal(expected, pieces.Bytes);
    }

    [Fact]
    public void LongRuns_StillPassOneBlockPerCall()
    {
        var sink = new RecordingSink();
        var e = new Encrypt(sink, [2]);
        byte[] plain = new byte[16 * 150 + 5];
        new Random(7).NextBytes(plain);
        e.update(plain, 0, 16 * 70 + 5);
        e.flush();
        // The flush after 5 tail bytes leaves 11 bytes of keystream, so this run starts with 11
        // single bytes and its blocks are out of step with the input's 16-byte grid.
        e.update(plain, 16 * 70 + 5, 16 * 80);
        e.flush();
        Assert.Equal(Oracle([2], plain), sink.Bytes);
        // SingleByte runs parallel to Calls, so the filter leaves just the slices.
        Assert.All(sink.Calls.Where((c, i) => !sink.SingleByte[i]), c => Assert.Equal(16, c.Length));
    }

    [Fact]
    public void EmptyKey_IsMd5OfNothing()
    {
        byte[] plain = new byte[33];
        var sink = new RecordingSink();
        var e = new Encrypt(sink, []);
        e.update(plain, 0, plain.Length);
        e.flush();
        Assert.Equal(Oracle([], plain), sink.Bytes);
    }

    [Fact]
    public void CallShape_WholeBlocksAsSixteen_FlushedTailAsSingleBytes()
    {
        var sink = new RecordingSink();
        var e = new Encrypt(sink, [1]);
        e.update(new byte[35], 0, 35);
        Assert.Equal([16, 16], sink.Calls.Select(c => c.Length));
        e.flush();
        Assert.Equal(5, sink.Calls.Count);
        Assert.True(sink.SingleByte[2] && sink.SingleByte[3] && sink.SingleByte[4]);
        // The tail used 3 of 16 keystream bytes, leaving 13. The remaining 7 of these 20 bytes are
        // held and cause no call yet.
        e.update(new byte[20], 0, 20);
        // 13 bytes spend the left-over keystream one by one, then one block is gathered.
        Assert.Equal(5 + 13, sink.Calls.Count);
        Assert.Equal(1, sink.Flushes);
    }

    [Fact]
    public void FlushWithNothingGathered_PassesOnlyTheFlush()
    {
        var sink = new RecordingSink();
        var e = new Encrypt(sink, [1]);
        e.flush();
        // A full block leaves at once, so the following flush finds nothing gathered.
        e.update(new byte[16], 0, 16);
        e.flush();
        e.update(new byte[3], 0, 3);
        e.flush();
        int calls = sink.Calls.Count;
        e.flush();
        Assert.Equal(calls, sink.Calls.Count);
        // One for each of the four flush calls above, with or without data.
        Assert.Equal(4, sink.Flushes);
    }

    [Fact]
    public void Dispose_DisposesTheSink()
    {
        var sink = new RecordingSink();
        new Encrypt(sink, [1]).Dispose();
        Assert.True(sink.Disposed);
    }
}

/*
 * Checks that Decrypt restores what was enciphered, however the input is cut or flushed. The
 * ciphertext comes from the platform cipher through EncryptTests.Oracle, or from an Encrypt
 * chained directly in front.
 */
using morvel.codec;

namespace Morvel.Tests.codec;

public class DecryptTests
{
    [Theory]
    [InlineData(10)]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(13)]
    public void OtherChunkingAndFlushes_RestoreThePlaintext(int seed)
    {
        var rnd = new Random(seed);
        // Key lengths run from 0 to 39, since the upper bound is exclusive.
        byte[] key = new byte[rnd.Next(0, 40)];
        rnd.NextBytes(key);
        byte[] plain = new byte[rnd.Next(1, 30_000)];
        rnd.NextBytes(plain);
        byte[] cipher = EncryptTests.Oracle(key, plain);

        var sink = new RecordingSink();
        var d = new Decrypt(sink, key);
        // Large pieces too, so runs of many whole blocks are deciphered together.
        Chunking.Feed(d, cipher, rnd, seed % 2 == 0 ? 50 : 3000, 0.2);
        d.flush();
        Assert.Equal(plain, sink.Bytes);
    }

    [Fact]
    public void EncryptThenDecrypt_FramesFlushedOneByOne()
    {
        var rnd = new Random(14);
        var plainSink = new RecordingSink();
        var d = new Decrypt(plainSink, "secret"u8.ToArray());
        var e = new Encrypt(d, "secret"u8.ToArray());
        var all = new MemoryStream();
        for (int f = 0; f < 200; f++)
        {
            byte[] frame = new byte[rnd.Next(0, 100)];
            rnd.NextBytes(frame);
            all.Write(frame);
            e.update(frame, 0, frame.Length);
            // The flush travels through e into d, so after each frame the plaintext so far must
            // have arrived in full, partial blocks included.
            e.flush();
            Assert.Equal(all.ToArray(), plainSink.Bytes);
        }
    }

    [Fact]
    public void CallShape_BlocksAsSixteen()
    {
        var sink = new RecordingSink();
        var d = new Decrypt(sink, [1]);
        // 70 whole blocks pass at once as 16-byte slices. The 3 bytes left over wait for the
        // flush, which passes them one by one, hence 73 calls.
        d.update(new byte[16 * 70 + 3], 0, 16 * 70 + 3);
        Assert.Equal(70, sink.Calls.Count);
        Assert.All(sink.Calls, c => Assert.Equal(16, c.Length));
        d.flush();
        Assert.Equal(73, sink.Calls.Count);
    }
}

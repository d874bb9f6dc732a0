/*
 * Checks that SinkOctets appends what it receives to a buffer the caller owns, first on its own
 * and then as the last link behind a Base64 decoder. The buffer is read directly after the flush.
 */
using morvel.codec;

namespace Morvel.Tests.codec;

public class SinkOctetsTests
{
    [Fact]
    public void AppendsToTheSharedBuffer_AndKeepsItOnDispose()
    {
        var o = new Octets();
        o.push_byte(9);
        var s = new SinkOctets(o);
        s.update(1);
        s.update([7, 2, 3, 7], 1, 2);
        s.flush();
        s.Dispose();
        Assert.Equal([9, 1, 2, 3], o.getBytes());
    }

    [Fact]
    public void EndOfAChain_CollectsWhatTheChainProduces()
    {
        byte[] data = new byte[20_000];
        new Random(8).NextBytes(data);
        var o = new Octets();
        var chain = new Base64Decode(new SinkOctets(o));
        byte[] text = Base64Encode.transform(data);
        // 333 is not a multiple of four, so the cuts fall inside Base64 groups and the decoder
        // must carry characters over.
        for (int i = 0; i < text.Length; i += 333)
            chain.update(text, i, Math.Min(333, text.Length - i));
        chain.flush();
        Assert.Equal(data, o.getBytes());
    }
}

/*
 * Checks the Base64 encoder as a one-shot transform and as a streaming codec writing to a sink.
 * The transform is compared with fixed vectors and with Convert, and the streaming output with one
 * or the other. The encoder holds up to two bytes between updates, and flush pads and writes them,
 * so streaming tests must flush before they compare the full text.
 */
using System.Text;
using morvel.codec;

namespace Morvel.Tests.codec;

public class Base64EncodeTests
{
    [Theory]
    [InlineData("", "")]
    [InlineData("f", "Zg==")]
    [InlineData("fo", "Zm8=")]
    [InlineData("foo", "Zm9v")]
    [InlineData("foob", "Zm9vYg==")]
    [InlineData("fooba", "Zm9vYmE=")]
    [InlineData("foobar", "Zm9vYmFy")]
    public void Transform_MatchesRfc4648Vectors(string input, string expected)
    {
        Assert.Equal(expected, Encoding.ASCII.GetString(Base64Encode.transform(Encoding.ASCII.GetBytes(input))));
    }

    [Fact]
    public void Transform_AgreesWithConvert()
    {
        var rnd = new Random(1);
        for (int len = 0; len < 200; len++)
        {
            byte[] data = new byte[len];
            rnd.NextBytes(data);
            Assert.Equal(Convert.ToBase64String(data), Encoding.ASCII.GetString(Base64Encode.transform(data)));
        }
    }

    [Fact]
    public void Streaming_CallShapeOfOneTwoOneThenFlush()
    {
        var sink = new RecordingSink();
        var enc = new Base64Encode(sink);
        byte[] data = [1, 2, 3, 4];
        enc.update(data[0]);
        enc.update(data, 1, 2);
        enc.update(data, 3, 1);
        // The first byte completes nothing, the next two complete a group of three and give four
        // characters, and the fourth byte is held. Updates without output still pass an empty
        // slice.
        Assert.Equal([0, 4, 0], sink.Calls.Select(c => c.Length));
        enc.flush();
        Assert.Equal(4, sink.Calls[^1].Length);
        Assert.EndsWith("==", Encoding.ASCII.GetString(sink.Calls[^1]));
        Assert.Equal(1, sink.Flushes);
        Assert.Equal(Base64Encode.transform(data), sink.Bytes);
    }

    [Fact]
    public void Streaming_EverySplitPointAgreesWithConvert()
    {
        var rnd = new Random(2);
        for (int len = 0; len < 40; len++)
        {
            byte[] data = new byte[len];
            rnd.NextBytes(data);
            string expected = Convert.ToBase64String(data);
            // Three pieces, possibly empty, place the cuts at each position inside and between
            // groups of three bytes.
            for (int a = 0; a <= len; a++)
            {
                for (int b = a; b <= len; b++)
                {
                    var sink = new RecordingSink();
                    var enc = new Base64Encode(sink);
                    enc.update(data, 0, a);
                    enc.update(data, a, b - a);
                    enc.update(data, b, len - b);
                    enc.flush();
                    Assert.Equal(expected, Encoding.ASCII.GetString(sink.Bytes));
                }
            }
        }
    }

    [Fact]
    public void Flush_StartsOverAsFresh()
    {
        var sink = new RecordingSink();
        var enc = new Base64Encode(sink);
        // The two bytes give "AQI=" and the later single byte "Aw==", so padding appears
        // mid-stream after a flush. The second flush has nothing held and adds no text, but it
        // still reaches the sink.
        enc.update([1, 2], 0, 2);
        enc.flush();
        enc.flush();
        enc.update([3], 0, 1);
        enc.flush();
        Assert.Equal("AQI=Aw==", Encoding.ASCII.GetString(sink.Bytes));
        Assert.Equal(3, sink.Flushes);
    }
}

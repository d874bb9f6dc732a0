/*
 * Checks the Base64 decoder both as a one-shot transform and as a streaming codec that pushes
 * decoded bytes into a sink. Expected values come from fixed vectors and from the platform's
 * Convert class. The streaming tests feed a fresh decoder in pieces and then inspect the sink:
 * Calls holds the slices passed on, Bytes the joined output and Flushes the flush count. Several
 * tests depend on characters being held between updates until a quantum of four is complete.
 */
using System.Text;
using morvel.codec;

namespace Morvel.Tests.codec;

public class Base64DecodeTests
{
    private static byte[] A(string s) => Encoding.ASCII.GetBytes(s);

    [Theory]
    [InlineData("Zg==", "f")]
    [InlineData("Zm8=", "fo")]
    [InlineData("Zm9v", "foo")]
    [InlineData("Zm9vYg==", "foob")]
    [InlineData("Zm9vYmE=", "fooba")]
    [InlineData("Zm9vYmFy", "foobar")]
    [InlineData("Zm9vYm", "foo")]     // an incomplete final quantum is ignored
    [InlineData("Zm", "")]
    [InlineData("QQ=A", "A")]         // "=" third: one byte, and exactly one
    public void Transform_Decodes(string input, string expected)
    {
        Assert.Equal(expected, Encoding.ASCII.GetString(Base64Decode.transform(A(input))));
    }

    /// <summary>
    /// The length is judged before the characters. "QUJDQ==" has seven characters, so its last
    /// quantum has three. "Zm 9" has four and passes the length check, then fails on the space,
    /// because whitespace is not skipped.
    /// </summary>
    [Theory]
    [InlineData("", "bad base64 length")]
    [InlineData("Q", "bad base64 length")]
    [InlineData("QUJDQ==", "bad base64 length")]  // padding that does not end a quantum
    [InlineData("Zm 9", "bad base64 char")]
    [InlineData("Zm9\n", "bad base64 char")]
    public void Transform_Fails(string input, string message)
    {
        var e = Assert.Throws<CodecException>(() => Base64Decode.transform(A(input)));
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void Transform_RejectsFF()
    {
        // The bytes are given directly because A cannot produce 0xFF: ASCII encoding replaces
        // characters it cannot represent with a question mark.
        var e = Assert.Throws<CodecException>(() => Base64Decode.transform([0x41, 0x41, 0x41, 0xFF]));
        Assert.Equal("bad base64 char", e.Message);
    }

    [Fact]
    public void Transform_RoundTripsConvert()
    {
        var rnd = new Random(3);
        for (int len = 0; len < 200; len++)
        {
            byte[] data = new byte[len];
            rnd.NextBytes(data);
            string text = Convert.ToBase64String(data);
            // Only length 0 gets here, as one byte already encodes to four characters. Empty input
            // is a length error for transform, so it cannot round-trip.
            if (text.Length < 2)
                continue;
            Assert.Equal(data, Base64Decode.transform(A(text)));
        }
    }

    [Fact]
    public void Streaming_EverySplitPointOfRandomInputs()
    {
        var rnd = new Random(4);
        for (int len = 0; len < 30; len++)
        {
            byte[] data = new byte[len];
            rnd.NextBytes(data);
            byte[] text = A(Convert.ToBase64String(data));
            // The cuts a and b split the text into three pieces, any of which may be empty or end
            // inside a quantum. The longest data, 29 bytes, gives 40 characters.
            for (int a = 0; a <= text.Length; a++)
            {
                for (int b = a; b <= text.Length; b++)
                {
                    var sink = new RecordingSink();
                    var dec = new Base64Decode(sink);
                    dec.update(text, 0, a);
                    dec.update(text, a, b - a);
                    dec.update(text, b, text.Length - b);
                    dec.flush();
                    Assert.Equal(data, sink.Bytes);
                    // An update that completes no quantum still passes an empty slice, and flush
                    // adds no slice, so three updates make exactly three calls.
                    Assert.Equal(3, sink.Calls.Count);
                }
            }
        }
    }

    [Fact]
    public void Streaming_QuantumInTwoHalves()
    {
        var sink = new RecordingSink();
        var dec = new Base64Decode(sink);
        byte[] text = A("Zm9v");
        dec.update(text, 0, 2);
        Assert.Empty(sink.Calls[0]);
        dec.update(text, 2, 2);
        Assert.Equal(A("foo"), sink.Calls[1]);
    }

    [Fact]
    public void Flush_DropsHeldCharacters()
    {
        var sink = new RecordingSink();
        var dec = new Base64Decode(sink);
        // Were "Zm" still held after the flush, the next update would be read as "ZmZm" plus a
        // held "9v" and would not give "foo".
        dec.update(A("Zm"), 0, 2);
        dec.flush();
        dec.update(A("Zm9v"), 0, 4);
        Assert.Equal(A("foo"), sink.Bytes);
        Assert.Equal(1, sink.Flushes);
    }

    [Fact]
    public void BadChar_PassesNothingOfTheCall()
    {
        var sink = new RecordingSink();
        var dec = new Base64Decode(sink);
        // The first quantum, "Zm9v", is valid, yet the sink sees nothing: output is passed on only
        // once the whole call has decoded.
        var e = Assert.Throws<CodecException>(() => dec.update(A("Zm9vZ*9v"), 0, 8));
        Assert.Equal("bad base64 char", e.Message);
        Assert.Empty(sink.Calls);
    }

    [Fact]
    public void BadChar_InHeldQuantumIsFoundWhenCompleted()
    {
        var sink = new RecordingSink();
        var dec = new Base64Decode(sink);
        // The space goes unnoticed here because held characters are checked only when their
        // quantum is complete, so the error surfaces from the next call.
        dec.update(A("Z "), 0, 2);
        Assert.Throws<CodecException>(() => dec.update(A("9v"), 0, 2));
    }

    [Fact]
    public void SingleBytes_DecodeLikeOneCall()
    {
        var sink = new RecordingSink();
        var dec = new Base64Decode(sink);
        foreach (byte b in A("Zm9vYmE="))
            dec.update(b);
        dec.flush();
        Assert.Equal(A("fooba"), sink.Bytes);
    }
}

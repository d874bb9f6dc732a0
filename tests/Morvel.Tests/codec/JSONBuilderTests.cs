/*
 * Checks how objects that implement JSONMarshal write themselves through a JSONBuilder when
 * JSON.stringify meets them. It also checks that self-references end in a JSONException instead of
 * endless recursion, with different messages depending on where the loop is found.
 */
using morvel.codec;

namespace Morvel.Tests.codec;

public class JSONBuilderTests
{
    private sealed class Pair(string key, object? value) : JSONMarshal
    {
        public object? Value = value;

        /// <summary>
        /// The comma after the sole member does not show in the output, so marshal code may write
        /// one after its last member.
        /// </summary>
        public void marshal(JSONBuilder jb) => jb.begin().Append(key).colon().Append(Value).comma().end();
    }

    private sealed class Empty : JSONMarshal
    {
        public void marshal(JSONBuilder jb) => jb.begin().end();
    }

    private sealed class SelfAppending : JSONMarshal
    {
        /// <summary>
        /// Appending itself while its own marshal is running is what triggers the builder's check;
        /// ToString supplies the "self" in the message.
        /// </summary>
        public void marshal(JSONBuilder jb) => jb.begin().Append("me").colon().Append(this).end();

        public override string ToString() => "self";
    }

    [Fact]
    public void Marshal_WritesItsObject()
    {
        Assert.Equal("{\"a\":1}", JSON.stringify(new Pair("a", 1)));
        Assert.Equal("{}", JSON.stringify(new Empty()));
        Assert.Equal("[{\"k\":{\"in\":[true]}}]", JSON.stringify(new[] { new Pair("k", new Pair("in", new[] { true })) }));
    }

    [Fact]
    public void Marshal_AppendingItself_IsABuilderLoop()
    {
        var e = Assert.Throws<JSONException>(() => JSON.stringify(new SelfAppending()));
        Assert.Equal("JSONBuilder loop detected. object = self, type = SelfAppending", e.Message);
    }

    [Fact]
    public void Marshal_HoldingItselfAsAValue_IsAnEncoderLoop()
    {
        var p = new Pair("x", null);
        // Value is assigned after construction because the pair must exist before it can contain
        // itself. The array in between leads to the encoder's check, not the builder's.
        p.Value = new object[] { p };
        var e = Assert.Throws<JSONException>(() => JSON.stringify(p));
        Assert.StartsWith("JSONEncoder loop detected.", e.Message);
    }
}

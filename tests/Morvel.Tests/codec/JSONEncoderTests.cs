/*
 * Checks the text that JSON.stringify and JSONEncoder.encode write for parsed JSON values, .NET
 * primitives, collections and JSONSerializable objects, and the JSONException raised for what
 * cannot be written. The theories draw their rows from static TheoryData properties, and private
 * nested classes supply the objects and sinks the facts need. stringify returns its text while
 * encode appends to a given Appendable, so two tests send the same value both ways and compare the
 * text or the error message.
 */
using morvel.codec;

namespace Morvel.Tests.codec;

public class JSONEncoderTests
{
    [Fact]
    public void ParsedObject_RoundTripsCompactInMemberOrder()
    {
        // The C# escape puts a real line break inside the JSON string; parse accepts it raw, and
        // stringify must write it back as a backslash and an n.
        var j = JSON.parse("{ \"a\" : [1, 2.5, \"x\ny\"], \"b\" : null, \"c\" : true }")!;
        Assert.Equal("{\"a\":[1,2.5,\"x\\ny\"],\"b\":null,\"c\":true}", JSON.stringify(j));
    }

    public static TheoryData<object?, string> Values => new()
    {
        { null, "null" },
        { JSON.Null, "null" },
        { JSON.True, "true" },
        { JSON.False, "false" },
        { 2.5, "2.5" },
        { -42L, "-42" },
        { (byte)7, "7" },
        { (sbyte)-7, "-7" },
        { ulong.MaxValue, "18446744073709551615" },
        { 0.1f, "0.1" },
        { -0.0f, "0" },
        { true, "true" },
        { 'A', "\"A\"" },
        { "\u0001/\u00e9\u007f", "\"\\u0001/\u00e9\u007f\"" },
        { "\b\t\n\f\r\"\\\u001f", "\"\\b\\t\\n\\f\\r\\\"\\\\\\u001f\"" },
        { new[] { 1, 2 }, "[1,2]" },
        { new List<object?> { "a", null, 1.5 }, "[\"a\",null,1.5]" },
        { new Dictionary<int, string> { [1] = "x" }, "{\"1\":\"x\"}" },
        { new Dictionary<double, bool> { [1.5] = false }, "{\"1.5\":false}" },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Stringify_WritesEachValueAsItsText(object? value, string expected)
    {
        Assert.Equal(expected, JSON.stringify(value));
    }

    [Fact]
    public void EscapedText_ParsesBack()
    {
        string all = new string(Enumerable.Range(0, 300).Select(i => (char)i).ToArray());
        Assert.Equal(all, JSON.parse(JSON.stringify(all))!.ToString());
    }

    [Fact]
    public void Undefined_AndUnrecognised_Fail()
    {
        // Index 0 of an empty array gives an undefined value instead of throwing; the failure
        // comes when that value is encoded, alone or inside an array.
        var undefined = JSON.parse("[]")!.get(0);
        Assert.Equal("JSONEncoder encounter undefined JSON Object.", Assert.Throws<JSONException>(() => JSON.stringify(undefined)).Message);
        Assert.Equal("JSONEncoder encounter undefined JSON Object.", Assert.Throws<JSONException>(() => JSON.stringify(new object[] { 1, undefined })).Message);
        Assert.Equal("JSONEncoder encounter unrecognized type = Plain", Assert.Throws<JSONException>(() => JSON.stringify(new Plain())).Message);
    }

    private sealed class Plain
    {
    }

    /// <summary>
    /// The private _name is expected in the output and the static s_ignored is not. ToString
    /// supplies the object part of the loop message, Node9n for id 9.
    /// </summary>
    private sealed class Node : JSONSerializable
    {
        public int id;
        private string _name = "n";
        public object? next;
        public object? other;
        public static int s_ignored = 5;

        public override string ToString() => "Node" + id + _name;
    }

    private sealed class Derived : JSONSerializable
    {
        public int z = 1;
        public int a = 2;
    }

    [Fact]
    public void Serializable_WritesOwnFieldsInDeclarationOrder()
    {
        var leaf = new Node { id = 2 };
        // leaf is reached twice but never from within itself, so it must be written twice in full:
        // a loop means an object still being written, not one seen before.
        var root = new Node { id = 1, next = leaf, other = leaf };
        Assert.Equal(
            "{\"id\":1,\"_name\":\"n\",\"next\":{\"id\":2,\"_name\":\"n\",\"next\":null,\"other\":null},\"other\":{\"id\":2,\"_name\":\"n\",\"next\":null,\"other\":null}}",
            JSON.stringify(root));
        Assert.Equal("{\"z\":1,\"a\":2}", JSON.stringify(new Derived()));
    }

    [Fact]
    public void Serializable_ThatHoldsItself_IsALoop()
    {
        var n = new Node { id = 9 };
        // The loop runs through a list, yet the message names the Node, the object that is met
        // again.
        n.other = new List<object> { n };
        var e = Assert.Throws<JSONException>(() => JSON.stringify(n));
        Assert.Equal("JSONEncoder loop detected. object = Node9n, type = Node", e.Message);
    }

    [Fact]
    public void SelfContainingCollection_StopsAtTheDepthLimit()
    {
        // No JSONSerializable object takes part here, so the endless descent is ended by the depth
        // limit and not by the loop check.
        var list = new List<object>();
        list.Add(list);
        var e = Assert.Throws<JSONException>(() => JSON.stringify(list));
        Assert.Contains("deeper", e.Message);

        object deep = 1;
        for (int i = 0; i < 5000; i++)
            deep = new object[] { deep };
        Assert.Throws<JSONException>(() => JSON.stringify(deep));

        // 900 levels must still pass, while the 5000 above must fail, so a changed limit has to
        // stay between the two.
        object ok = 1;
        for (int i = 0; i < 900; i++)
            ok = new object[] { ok };
        Assert.StartsWith("[[[", JSON.stringify(ok));
    }

    [Fact]
    public void FailingSink_IsWrapped_AndSourceSinksAreFlushed()
    {
        var boom = new IOException("full");
        var e = Assert.Throws<JSONException>(() => JSONEncoder.encode("x", new FailingSink(boom)));
        Assert.Same(boom, e.InnerException);

        // As a Source, this sink can be flushed; one flush is expected for the whole value, not
        // one per append.
        var s = new FlushingSink();
        JSONEncoder.encode(new[] { 1 }, s);
        Assert.Equal("[1]", s.Text.ToString());
        Assert.Equal(1, s.Flushes);
    }

    public static TheoryData<object?> SameTextCases => new()
    {
        JSON.parse("{\"a\":[1,-2,2.5e-7,1e300,-0.0,123456789012345678],\"b\":{\"c\":null,\"d\":[true,false,[]]},\"e\":\"x\\u0001\\\"\\\\\\/\u00e9\"}")!,
        new object?[] { double.NaN, double.PositiveInfinity, double.Epsilon, -1.0 / 3, long.MinValue, long.MaxValue, int.MinValue, 7, true, JSON.Null, null },
        new List<object> { new string('x', 5000) + "\u0000\u001f\"" + new string('\u00e9', 3000), new OrderedDictionary<string, object> { ["\n"] = JSON.True } },
        new string(Enumerable.Range(0, 300).Select(i => (char)i).ToArray()),
    };

    [Theory]
    [MemberData(nameof(SameTextCases))]
    public void Stringify_WritesWhatAnyOtherSinkIsGiven(object? value)
    {
        var other = new FlushingSink();
        JSONEncoder.encode(value, other);
        Assert.Equal(other.Text.ToString(), JSON.stringify(value));
    }

    [Fact]
    public void DeepNesting_FailsOnItsOwnBufferAsOnAnyOtherSink()
    {
        var deep = new List<object>();
        var inner = deep;
        for (int i = 0; i < 1500; i++)
        {
            var next = new List<object>();
            inner.Add(next);
            inner = next;
        }
        // 1500 inner lists and the outer one make 1501 levels, which must fail with the same
        // message whichever way the text is collected.
        string own = Assert.Throws<JSONException>(() => JSON.stringify(deep)).Message;
        Assert.Equal(Assert.Throws<JSONException>(() => JSONEncoder.encode(deep, new FlushingSink())).Message, own);
    }

    private sealed class FailingSink(Exception e) : Appendable
    {
        public Appendable Append(char c) => throw e;
        public Appendable Append(string s) => throw e;
    }

    private sealed class FlushingSink : Appendable, Source
    {
        public readonly System.Text.StringBuilder Text = new();
        public int Flushes;
        public Appendable Append(char c) { Text.Append(c); return this; }
        public Appendable Append(string s) { Text.Append(s); return this; }
        public void flush() => Flushes++;
    }
}

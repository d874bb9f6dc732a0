/*
 * Fixes the results of the Beans helpers: field hashes, the wire form of collections and maps,
 * class comparison and field ordering. Marshalling tests write to an OctetsStream and compare its
 * bytes with hex text, or read prepared bytes into containers. A count comes first, then the
 * elements without type marks, so reads must follow the order and types of the writes.
 */
using System.Globalization;
using morvel.codec;
using morvel.defines;
using morvel.util;

namespace Morvel.Tests.util;

public class BeansTests
{
    [Fact]
    public void FieldHashes_FollowTheSharedRules()
    {
        // The 16 bits appear in both halves of the result: 1 gives 0001 0001 and -1 gives all
        // ones.
        Assert.Equal(-1, Beans.hashOf((short)-1));
        Assert.Equal(0x00010001, Beans.hashOf((short)1));
        // The expected values match folding the two halves with XOR: 1 ^ 1 = 0, and 80000000 ^ 1 =
        // 80000001.
        Assert.Equal(0, Beans.hashOf((1L << 32) + 1));
        Assert.Equal(unchecked((int)0x80000001), Beans.hashOf(unchecked((long)0x8000000000000001)));
        Assert.Equal(255, Beans.hashOf((byte)0xFF));
        Assert.Equal(1, Beans.hashOf(true));
        Assert.Equal(0, Beans.hashOf(false));
        Assert.Equal(-7, Beans.hashOf(-7));
        Assert.Equal(0, Beans.hashOf<object?>(null));
        // Works out as 5, then 5 * 32 + 6 = 166, then 166 * 32 + 7 = 5319, so field order matters.
        Assert.Equal(unchecked(32 * 32 * 5 + 32 * 6 + 7), Beans.hash(Beans.hash(Beans.hash(0, 5), 6), 7));
    }

    /// <summary>
    /// Values follow h * 31 + next UTF-16 unit, so "ab" is 97 * 31 + 98 = 3105. The built-in string
    /// hash of .NET is randomised per process and could not be pinned like this.
    /// </summary>
    [Theory]
    [InlineData("", 0)]
    [InlineData("a", 97)]
    [InlineData("ab", 97 * 31 + 98)]
    [InlineData("hello", 99162322)]
    [InlineData("\u00E9t\u00E9", (0xE9 * 31 + 't') * 31 + 0xE9)]
    public void TextHashIsFixedAcrossProcesses(string text, int expected)
    {
        Assert.Equal(expected, Beans.hashOf(text));
        Assert.Equal(expected, Beans.hashOf<object>(text));
    }

    [Fact]
    public void CollectionsAndMaps_RoundTrip()
    {
        var os = new OctetsStream();
        Beans.marshal_Collection(os, new List<string> { "a", "\u00E9" });
        Beans.marshal_Collection(os, new LinkedList<short>([-1, 2]));
        // Sorted, so key 1 is written before key 2 and the bytes can be compared exactly.
        Beans.marshal_map(os, new SortedDictionary<int, byte> { [2] = 9, [1] = 8 });
        Beans.marshal_map(os, new Dictionary<string, Octets> { ["k"] = new Octets(new byte[] { 0xAA }) });
        Beans.marshal_Collection(os, new List<VariantNameIds> { new([1]), new([]) });
        // The first group reads as count 2, then length 1 and 61, then length 2 and C3 A9, the
        // UTF-8 form of one accented letter. Numbers are big-endian, and the empty bean is just a
        // zero count.
        Assert.Equal(
            "02 01 61 02 C3 A9" + " 02 FF FF 00 02" + " 02 00 00 00 01 08 00 00 00 02 09"
            + " 01 01 6B 01 AA" + " 02 01 00 00 00 01 00",
            Hex.Of(os));

        var strings = new List<string>();
        var shorts = new LinkedList<short>();
        var bytes = new Dictionary<int, byte>();
        var octets = new Dictionary<string, Octets>();
        var beans = new List<VariantNameIds>();
        Beans.unmarshal_Collection(os, strings);
        Beans.unmarshal_Collection(os, shorts);
        Beans.unmarshal_map(os, bytes);
        Beans.unmarshal_map(os, octets);
        Beans.unmarshal_Collection(os, beans);
        Assert.True(os.eos());
        Assert.Equal(["a", "\u00E9"], strings);
        Assert.Equal(new short[] { -1, 2 }, shorts);
        Assert.Equal(8, bytes[1]);
        Assert.Equal(9, bytes[2]);
        Assert.Equal("AA", Hex.Of(octets["k"]));
        Assert.Equal([new VariantNameIds([1]), new VariantNameIds()], beans);
    }

    [Fact]
    public void Unmarshal_AppendsAndAKeyReadTwiceKeepsItsLastValue()
    {
        var os = new OctetsStream(Hex.Bytes("02 00 00 00 05 01 61 00 00 00 05 01 62"), 13);
        var map = new Dictionary<int, string> { [1] = "x" };
        Beans.unmarshal_map(os, map);
        // Key 1 was there before and key 5 came twice, so two entries remain and the second value,
        // "b", wins.
        Assert.Equal(2, map.Count);
        Assert.Equal("b", map[5]);

        var list = new List<int> { 9 };
        Beans.unmarshal_Collection(new OctetsStream(Hex.Bytes("01 00 00 00 07"), 5), list);
        Assert.Equal([9, 7], list);
    }

    [Theory]
    [InlineData("00")]
    [InlineData("F0 FF FF FF FE")]
    [InlineData("F0 80 00 00 00")]
    public void ZeroOrNegativeCount_IsAnEmptyCollectionAndReadsNothingFurther(string count)
    {
        // Four more bytes follow that could pass for an element. The position must stop right
        // after the count, which takes one or five bytes; the F0 forms here hold -2 and
        // int.MinValue.
        var bytes = Hex.Bytes(count + " 00 00 00 01");
        var os = new OctetsStream(bytes, bytes.Length);
        var list = new List<int>();
        Beans.unmarshal_Collection(os, list);
        Assert.Empty(list);
        Assert.Equal(bytes.Length - 4, os.position());
        os.position(0);
        var map = new Dictionary<int, int>();
        Beans.unmarshal_map(os, map);
        Assert.Empty(map);
        Assert.Equal(bytes.Length - 4, os.position());
    }

    [Fact]
    public void CountBeyondTheInput_IsShortInputAtOnce()
    {
        // A count of 2^31 - 1 with a few bytes behind it must not loop or allocate per element.
        var os = new OctetsStream(Hex.Bytes("F0 7F FF FF FF 00 00 00 01"), 9);
        var list = new List<int>();
        Assert.Throws<MarshalException>(() => Beans.unmarshal_Collection(os, list));
        // The four bytes left would have held one int, yet nothing is added: the count is rejected
        // before the first element. Position 5 is just past the count.
        Assert.Empty(list);
        Assert.Equal(5, os.position());
        os.position(0);
        Assert.Throws<MarshalException>(() => Beans.unmarshal_map(os, new Dictionary<int, string>()));
    }

    [Fact]
    public void UnsupportedElementTypes_FailClearly()
    {
        var os = new OctetsStream();
        Assert.Throws<NotSupportedException>(() => Beans.marshal_Collection(os, new List<DateTime> { default }));
        Assert.Throws<NotSupportedException>(() => Beans.marshal_Collection(os, new List<object> { DateTime.Now }));
        Assert.Throws<ArgumentNullException>(() => Beans.marshal_Collection(os, new List<string> { null! }));
        // Drops whatever the failed writes left behind, so the next read starts at the count.
        os.clear();
        os.marshal_size(1).marshal(5);
        // The element type object does not say what to read, and the bytes carry no type either.
        Assert.Throws<NotSupportedException>(() => Beans.unmarshal_Collection(os, new List<object>()));
    }

    [Fact]
    public void ObjectElements_WriteByTheirRuntimeType()
    {
        var os = new OctetsStream();
        Beans.marshal_Collection(os, new List<object> { 1, "a", (byte)2, new VariantNameIds([3]) });
        // Reads as count 4, int 1, text of length 1, byte 2, then a bean with a one-element list.
        Assert.Equal("04 00 00 00 01 01 61 02 01 00 00 00 03", Hex.Of(os));
    }

    [Fact]
    public void SameClass_RejectsSubclassesAndOtherClasses()
    {
        var bean = new VariantBeanDefine();
        Assert.True(Beans.sameClass(bean, new VariantBeanDefine(), out var other));
        Assert.NotNull(other);
        // The exact runtime type counts, so a subclass that adds nothing is still refused.
        Assert.False(Beans.sameClass(bean, new DerivedBeanDefine(), out _));
        Assert.False(Beans.sameClass(bean, null, out _));
        Assert.False(Beans.sameClass<object>(bean, new VariantViewControlDefine(), out _));
    }

    [Fact]
    public void Compare_FollowsFieldRules()
    {
        // Subtracting would overflow to 1 here and give the wrong sign.
        Assert.Equal(-1, Beans.compare(int.MinValue, int.MaxValue));
        Assert.Equal(1, Beans.compare(5L, -5L));
        Assert.Equal(0, Beans.compare((short)3, (short)3));
        Assert.Equal(-1, Beans.compare(false, true));
        Assert.Equal(1, Beans.compare(true, false));
    }

    [Fact]
    public void TextOrder_FollowsTheCurrentCulture()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // Pinned so the order does not depend on the machine's settings; the finally block
            // restores the old culture.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
            // Ordinal order would put "B" (0x42) before "a" (0x61).
            Assert.True(Beans.compare("a", "B") < 0);
            // By code unit the accented letter, E9, would come after f, 66.
            Assert.True(Beans.compare("\u00E9", "f") < 0);
            Assert.Equal(0, Beans.compare("x", "x"));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    private sealed class DerivedBeanDefine : VariantBeanDefine
    {
    }
}

/*
 * Pins the wire format and value semantics of the beans exchanged between servers. Bytes gives the
 * hex form that is compared with literal bytes, and RoundTrip writes a bean and reads it into a
 * fresh one, relying on the beans' own Equals to compare the fields. The other tests cover
 * defaults, malformed or unusual input, hashes, equality and ordering, where Compare picks the
 * typed CompareTo for rows that hold plain objects.
 */
using morvel.codec;
using morvel.providerglobalid;
using morvel.switcheroskry;
using morvel.switcherprovider;
using morvel.util;

namespace Morvel.Tests.endpoint.beans;

public class ServerBeansTests
{
    private static string Bytes(Marshal bean) => Hex.Of(new OctetsStream().marshal(bean));

    /// <summary>
    /// The new() constraint supplies the empty bean that unmarshal fills.
    /// </summary>
    private static T RoundTrip<T>(T bean) where T : Marshal, new()
    {
        var os = new OctetsStream().marshal(bean);
        var back = new T();
        os.unmarshal(back);
        // A reader that skips a trailing field would leave bytes behind, which equality alone
        // might not reveal when that field has its default value.
        Assert.Equal(0, os.remain());
        return back;
    }

    [Fact]
    public void Golden_bytes()
    {
        Assert.Equal("01 61 02 62 63", Bytes(new GroupName("a", "bc")));
        // Two empty strings take one length byte each, the int four and the long eight, which
        // makes 14.
        Assert.Equal(string.Join(" ", Enumerable.Repeat("00", 14)), Bytes(new NameRequest()));
        // Shows the field order: group, name, a four-byte int, then -2 as an eight-byte two's
        // complement long.
        Assert.Equal("02 61 62 00 00 00 00 07 FF FF FF FF FF FF FF FE", Bytes(new NameRequest(new GroupName("ab", ""), 7, -2)));
        // After the three strings come the map's entry count 01, the key 7 as four bytes with its
        // one-byte value 04, the octets with length 02, and the socket type.
        Assert.Equal("01 75 01 74 02 70 63 01 00 00 00 07 04 02 7F 00 01",
            Bytes(new OskryAuthArg("u", "t", "pc", new() { [7] = 4 }, new Octets([0x7F, 0]), OskryAuthArg.ST_WEBSOCKET)));
        // Two ints, two longs, the string x, another long, then the octets with their length.
        Assert.Equal("00 00 00 01 00 00 00 02 00 00 00 00 00 00 00 03 00 00 00 00 00 00 00 04 01 78 00 00 00 00 00 00 00 05 01 09",
            Bytes(new OskryAuthRes(1, 2, 3, 4, "x", 5, new Octets([9]))));
        Assert.Equal("00 00 00 05 01 6B 01 00", Bytes(new CheckProviderKeyArg(5, "k", true, "")));
        Assert.Equal("00 00 00 09 00 00 00 00 00 00 00 0A", Bytes(new CheckProviderKeyRes(9, 10)));
        Assert.Equal("00 00 00 00 00 00 00 0B", Bytes(new ProbeValue(11)));
        Assert.Equal("00 00 00 01 00 00 00 02", Bytes(new NamesEndorse(NamesEndorse.COMMIT, 2)));
        Assert.Equal("00 00 00 04 00 00 00 00 00 00 00 01", Bytes(new NameResponse(NameResponse.DEADLOCK, 1)));
        Assert.Equal("01 67", Bytes(new Group("g")));
        // The smallest long has only its top bit set, which shows that the sign bit travels in the
        // first byte.
        Assert.Equal("80 00 00 00 00 00 00 00", Bytes(new Id(long.MinValue)));
    }

    [Fact]
    public void Constants_HaveTheirWireValues()
    {
        // These numbers are part of the protocol between servers, so renumbering a constant must
        // fail here.
        Assert.Equal((1, 2, 3), (NameRequest.CREATE, NameRequest.DELETE, NameRequest.TEST));
        Assert.Equal((0, 1, 2, 3, 4), (NameResponse.OK, NameResponse.DUPLICATE, NameResponse.NOTEXISTS, NameResponse.REJECT, NameResponse.DEADLOCK));
        Assert.Equal((1, 2), (NamesEndorse.COMMIT, NamesEndorse.ROLLBACK));
        Assert.Equal((0, 1), (OskryAuthArg.ST_SOCKET, OskryAuthArg.ST_WEBSOCKET));
    }

    [Fact]
    public void Round_trips_read_every_field_back()
    {
        // The values are chosen to expose conversion errors: a non-ASCII letter, a negative map
        // key, and the bytes 255 and 200, which would turn negative if read as signed.
        var arg = new OskryAuthArg("ü", "token", "mvk", new() { [1] = 1, [-5] = 255 }, new Octets([1, 2]), 200);
        Assert.Equal(arg, RoundTrip(arg));
        var res = new OskryAuthRes(-1, 1031, long.MaxValue, 7, "uid", -1, new Octets([0xAB]));
        Assert.Equal(res, RoundTrip(res));
        var request = new NameRequest(new GroupName("g", "n"), NameRequest.DELETE, 99);
        Assert.Equal(request, RoundTrip(request));
        Assert.Equal(new CheckProviderKeyArg(3, "key", true, "{}"), RoundTrip(new CheckProviderKeyArg(3, "key", true, "{}")));
        Assert.Equal(new CheckProviderKeyRes(4, 60), RoundTrip(new CheckProviderKeyRes(4, 60)));
        Assert.Equal(new ProbeValue(-3), RoundTrip(new ProbeValue(-3)));
        Assert.Equal(new Id(42), RoundTrip(new Id(42)));
        Assert.Equal(new Group("grp"), RoundTrip(new Group("grp")));
        Assert.Equal(new NameResponse(2, 8), RoundTrip(new NameResponse(2, 8)));
        Assert.Equal(new NamesEndorse(2, 9), RoundTrip(new NamesEndorse(2, 9)));
    }

    [Fact]
    public void Unmarshal_reads_into_what_the_bean_holds()
    {
        var request = new NameRequest();
        // Keeps the nested bean so the test can tell filling it in place from replacing it; code
        // that holds a reference to gn must see the new values.
        var held = request.gn;
        new OctetsStream().marshal(new NameRequest(new GroupName("a", "b"), 1, 2)).unmarshal(request);
        Assert.Same(held, request.gn);
        Assert.Equal(("a", "b"), (held.grp, held.name));

        // A repeated provider id keeps the last flags.
        var os = new OctetsStream().marshal("").marshal("").marshal("").marshal_size(2)
            .marshal(7).marshal((byte)1).marshal(7).marshal((byte)9).marshal(new Octets()).marshal((byte)0);
        // The stream announces two map entries, 7 with 1 and 7 with 9, so the reader must
        // overwrite on a repeated key rather than reject it.
        var arg = new OskryAuthArg();
        os.unmarshal(arg);
        Assert.Equal(new Dictionary<int, byte> { [7] = 9 }, arg.pvids);
    }

    [Theory]
    [InlineData(0x02, false)]
    [InlineData(0x01, true)]
    [InlineData(0x00, false)]
    public void A_bool_reads_true_only_for_the_byte_1(byte flag, bool expected)
    {
        // The flag is written as a raw byte where the bean expects its bool, which allows values
        // such as 2 that a bool would not produce.
        var os = new OctetsStream().marshal(5).marshal("k").marshal(flag).marshal("");
        var arg = new CheckProviderKeyArg();
        os.unmarshal(arg);
        Assert.Equal(expected, arg.paySupported);
    }

    [Fact]
    public void Short_input_fails_with_MarshalException()
    {
        // The first string reads as a; the second announces two bytes, but only one is left.
        var os = OctetsStream.wrap(new Octets([0x01, 0x61, 0x02, 0x62]));
        Assert.Throws<MarshalException>(() => os.unmarshal(new GroupName()));
    }

    [Fact]
    public void Defaults_are_zero_values()
    {
        var request = new NameRequest();
        // Nested beans, maps and octets exist from construction; if they were null, these reads
        // would throw.
        Assert.Equal(("", ""), (request.gn.grp, request.gn.name));
        var arg = new OskryAuthArg();
        Assert.Equal(("", "", "", 0, 0, (byte)0), (arg.username, arg.token, arg.platflag, arg.pvids.Count, arg.clientaddress.size(), arg.sockettype));
        var res = new OskryAuthRes();
        Assert.Equal(("", 0), (res.uid, res.mvkdata.size()));
    }

    [Fact]
    public void Hashes_follow_the_fields_in_order()
    {
        var gn = new GroupName("a", "bc");
        // Each step multiplies the hash so far by 32 and adds the next field's hash. The sum may
        // overflow, hence unchecked.
        Assert.Equal(unchecked(32 * Beans.hashOf("a") + Beans.hashOf("bc")), gn.GetHashCode());
        // The long has 5 in its upper half and 1 in its lower half. A long hashes to the exclusive
        // or of its halves, here 4, and three fields put a factor of 32 * 32 = 1024 on the first.
        var request = new NameRequest(gn, 3, 5L << 32 | 1);
        Assert.Equal(unchecked(1024 * gn.GetHashCode() + 32 * 3 + (5 ^ 1)), request.GetHashCode());
        Assert.Equal(new GroupName("a", "bc").GetHashCode(), gn.GetHashCode());
        Assert.Equal(unchecked(32 * 7 + 1), new NamesEndorse(7, 1).GetHashCode());
    }

    [Fact]
    public void Equality_needs_the_same_class_and_equal_fields()
    {
        // The type argument object makes the comparison possible between unrelated classes; the
        // numbers match, so only the class can make them differ.
        Assert.NotEqual<object>(new Id(5), new ProbeValue(5));
        Assert.NotEqual<object>(new NamesEndorse(1, 2), new CheckProviderKeyRes(1, 2));
        Assert.False(new Group("a").Equals(new GroupName("a", "")));
        Assert.Equal(new GroupName("a", "b"), new GroupName("a", "b"));
        Assert.NotEqual(new GroupName("a", "b"), new GroupName("a", "c"));
        // The maps share the key 1 and differ only in its value, so comparing keys or counts would
        // not be enough. The next line does the same for octets of equal length.
        Assert.NotEqual(new OskryAuthArg("u", "", "", new() { [1] = 1 }, new(), 0), new OskryAuthArg("u", "", "", new() { [1] = 2 }, new(), 0));
        Assert.NotEqual(new OskryAuthRes(0, 0, 0, 0, "", 0, new Octets([1])), new OskryAuthRes(0, 0, 0, 0, "", 0, new Octets([2])));
    }

    /// <summary>
    /// Each row gives the left bean, the right bean and the expected sign. Later fields often point
    /// the other way, as in the fourth row, where 2 against 1 decides although 9 is below 10. The
    /// row with the extreme longs catches a comparison by subtraction, which would overflow to 1
    /// and report the wrong order.
    /// </summary>
    public static TheoryData<object, object, int> Orders() => new()
    {
        { new GroupName("a", "b"), new GroupName("a", "c"), -1 },
        { new GroupName("b", "a"), new GroupName("a", "z"), 1 },
        { new NameRequest(new GroupName("a", "a"), 9, 9), new NameRequest(new GroupName("a", "b"), 0, 0), -1 },
        { new NameRequest(new GroupName("a", "a"), 2, 9), new NameRequest(new GroupName("a", "a"), 1, 10), 1 },
        { new CheckProviderKeyArg(1, "k", false, "z"), new CheckProviderKeyArg(1, "k", true, "a"), -1 },
        { new Id(long.MinValue), new Id(long.MaxValue), -1 },
        { new NameResponse(0, 5), new NameResponse(0, 5), 0 },
        { new ProbeValue(2), new ProbeValue(1), 1 },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void CompareTo_decides_on_the_first_differing_field(object a, object b, int expected)
    {
        // Only the sign is compared, because CompareTo does not promise a particular magnitude.
        // Swapping the operands must flip it.
        Assert.Equal(expected, Math.Sign(Compare(a, b)));
        Assert.Equal(-expected, Math.Sign(Compare(b, a)));
        Assert.Equal(0, Compare(a, a));
    }

    [Fact]
    public void CompareTo_with_itself_is_zero()
    {
        var gn = new GroupName("x", "y");
        Assert.Equal(0, gn.CompareTo(gn));
        // By .NET convention null sorts before any object.
        Assert.Equal(1, gn.CompareTo(null));
        // The two authentication beans hold a map or octets and take part in equality only; they
        // must not claim an ordering.
        Assert.False(typeof(IComparable<OskryAuthArg>).IsAssignableFrom(typeof(OskryAuthArg)));
        Assert.False(typeof(IComparable<OskryAuthRes>).IsAssignableFrom(typeof(OskryAuthRes)));
    }

    /// <summary>
    /// The left operand picks the type and the right one is cast to it, so both beans of a row must
    /// have the same class, and a new ordered bean needs an arm here.
    /// </summary>
    private static int Compare(object a, object b) => a switch
    {
        GroupName g => g.CompareTo((GroupName)b),
        NameRequest r => r.CompareTo((NameRequest)b),
        CheckProviderKeyArg c => c.CompareTo((CheckProviderKeyArg)b),
        Id i => i.CompareTo((Id)b),
        NameResponse r => r.CompareTo((NameResponse)b),
        ProbeValue v => v.CompareTo((ProbeValue)b),
        _ => throw new ArgumentException("not an ordered bean", nameof(a)),
    };
}

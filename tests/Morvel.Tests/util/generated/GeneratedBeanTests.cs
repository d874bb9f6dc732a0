/*
 * Checks the members that beans get for marshalling, equality, hashing, ordering and construction.
 * Filled supplies a bean with a known value in each field, and RoundTrip sends one through a
 * stream into a new bean. Expected bytes and hashes are written out as constants, so a changed
 * wire format or hash rule shows up even if reading and writing still agree with each other.
 * OrderedBean covers comparison, PartlyWrittenBean covers members the class writes itself, and
 * TextMessage covers a message that keeps reference equality.
 */
using morvel.codec;
using morvel.defines;

namespace Morvel.Tests.util.generated;

public class GeneratedBeanTests
{
    /// <summary>
    /// Builds new objects on each call, because tests change the nested beans and collections in
    /// place. Sets and maps hold a single entry, so their enumeration order cannot affect the
    /// expected bytes.
    /// </summary>
    private static EveryKindBean Filled()
    {
        var bean = new EveryKindBean
        {
            flag = true,
            b = 0xAB,
            s = -2,
            ch = 'A',
            i = 1,
            l = 2,
            f = 1.0f,
            d = -2.0,
            text = "h\u00E9",
            data = new Octets([1, 2]),
            name = new VariantNameIds([7]),
            texts = ["a"],
            ints = new LinkedList<int>([3]),
            longs = [4],
            blobs = new Dictionary<string, Octets> { ["k"] = new Octets([9]) },
            defs = new SortedDictionary<int, VariantVariableDefine> { [2] = new VariantVariableDefine(1, 2, 3, 4) },
        };
        return bean;
    }

    private static EveryKindBean RoundTrip(EveryKindBean bean)
    {
        var os = bean.marshal(new OctetsStream());
        var copy = new EveryKindBean();
        copy.unmarshal(os);
        // Nothing may be left over: a field read too short could still give plausible values.
        Assert.Equal(0, os.remain());
        return copy;
    }

    [Fact]
    public void Fields_travel_in_declaration_order_by_the_stream_and_bean_helper_rules()
    {
        // Numbers are written high byte first, so -2 as a short is FF FE. Texts, octets and
        // collections start with their length or count. The text's length counts UTF-8 bytes, not
        // characters: its two characters become 68 C3 A9 after an 03. The nested bean's fields
        // follow with no marker of their own.
        Assert.Equal(
            "01 AB FF FE 00 41 00 00 00 01 00 00 00 00 00 00 00 02 3F 80 00 00 C0 00 00 00 00 00 00 00"
            + " 03 68 C3 A9 02 01 02 01 00 00 00 07 01 01 61 01 00 00 00 03 01 00 00 00 00 00 00 00 04"
            + " 01 01 6B 01 09 01 00 00 00 02 00 00 00 01 00 00 00 02 00 00 00 03 00 00 00 04",
            Hex.Of(Filled().marshal(new OctetsStream())));
    }

    /// <summary>
    /// The bean takes 85 bytes. Capacities 1 and 16 are too small and make the stream grow while
    /// fields are being written, whereas 256 holds the 3 + 85 bytes from the start.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(1, 1)]
    [InlineData(16, 15)]
    [InlineData(256, 3)]
    public void Fields_written_after_bytes_already_in_the_stream_are_the_same_whether_the_stream_grows_or_not(int capacity, int already)
    {
        var expected = Filled().marshal(new OctetsStream()).getBytes();
        var os = new OctetsStream(capacity);
        for (var k = 0; k < already; k++)
            os.marshal((byte)0x5A);
        Filled().marshal(os);
        Assert.Equal([.. Enumerable.Repeat((byte)0x5A, already), .. expected], os.getBytes());
    }

    [Fact]
    public void Empty_constructor_gives_empty_values_that_write_as_zeros()
    {
        var bean = new EveryKindBean();
        Assert.Equal("", bean.text);
        Assert.Equal(0, bean.data.size());
        Assert.Empty(bean.name.ids);
        Assert.Empty(bean.texts);
        Assert.Empty(bean.ints);
        Assert.Empty(bean.longs);
        Assert.Empty(bean.blobs);
        Assert.Empty(bean.defs);
        // The fixed-size fields from flag to d take 30 bytes. The other eight fields each write a
        // single zero length or count.
        Assert.Equal(
            "00 00 00 00 00 00 00 00 00 00 00 00 00 00 00 00 00 00 00 00 00 00 00 00 00 00 00 00 00 00"
            + " 00 00 00 00 00 00 00 00",
            Hex.Of(bean.marshal(new OctetsStream())));
    }

    [Fact]
    public void Round_trip_gives_an_equal_bean_with_the_same_hash()
    {
        var original = Filled();
        var copy = RoundTrip(original);
        Assert.Equal(original, copy);
        Assert.Equal(original.GetHashCode(), copy.GetHashCode());
        // The nested bean must be a separate object, or a change to the copy would also change the
        // original.
        Assert.NotSame(original.name, copy.name);
    }

    [Fact]
    public void Hash_adds_each_field_as_32_h_plus_field_hash_from_0()
    {
        // Empty data, beans and containers each hash to 1, so h runs 0, 1, 33, 1057, … over the last seven fields.
        Assert.Equal(1108378657, new EveryKindBean().GetHashCode());
        // 1, then "ab" (31·97 + 98), then empty data (1), then a bean of zeros (0).
        Assert.Equal(3212320, new OrderedBean(1, "ab", new Octets(), new VariantVariableDefine()).GetHashCode());
    }

    /// <summary>
    /// One row for each of the 16 wire fields of EveryKindBean. A field added there needs a row
    /// here, or nothing shows that equality looks at it.
    /// </summary>
    public static TheoryData<string, Action<EveryKindBean>> Changes => new()
    {
        { "flag", x => x.flag = false },
        { "b", x => x.b = 0 },
        { "s", x => x.s = 2 },
        { "ch", x => x.ch = 'B' },
        { "i", x => x.i = -1 },
        { "l", x => x.l = 3 },
        { "f", x => x.f = 1.5f },
        { "d", x => x.d = 2.0 },
        { "text", x => x.text = "he" },
        { "data", x => x.data = new Octets([1, 3]) },
        { "name", x => x.name.ids.Add(8) },
        { "texts", x => x.texts.Add("b") },
        { "ints", x => x.ints.AddFirst(0) },
        { "longs", x => x.longs.Add(5) },
        { "blobs", x => x.blobs["k"] = new Octets([8]) },
        { "defs", x => x.defs[2].typeValue = 5 },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_to_any_one_field_makes_the_beans_unequal(string field, Action<EveryKindBean> change)
    {
        var a = Filled();
        var b = Filled();
        change(b);
        // Checked in both directions, since Equals has to be symmetric. The field name is the
        // message shown on failure.
        Assert.False(a.Equals(b), field);
        Assert.False(b.Equals(a), field);
    }

    [Fact]
    public void Equality_needs_exactly_the_same_class_and_takes_NaN_as_equal_to_itself()
    {
        var a = Filled();
        // NaN == NaN is false in C#, so comparing these fields with that operator would make the
        // bean unequal to its own copy.
        a.f = float.NaN;
        a.d = double.NaN;
        Assert.Equal(a, RoundTrip(a));
        Assert.False(a.Equals(null));
        Assert.False(new VariantVariableDefine().Equals(new VariantViewVariableDefine()));
    }

    [Fact]
    public void Reading_into_a_used_bean_replaces_values_and_appends_to_collections()
    {
        var os = Filled().marshal(new OctetsStream());
        var target = Filled();
        target.unmarshal(os);
        Assert.Equal(1, target.i);
        // Reading adds to the list already there without clearing it. The same happens inside the
        // nested name bean, which is read in place.
        Assert.Equal(["a", "a"], target.texts);
        Assert.Equal([7, 7], target.name.ids);
        // The key "k" is already present, so reading the entry again replaces it and the map stays
        // at one entry.
        Assert.Single(target.blobs);
    }

    [Fact]
    public void Short_input_fails_with_a_marshal_error()
    {
        byte[] whole = Filled().marshal(new OctetsStream()).getBytes();
        // Tries each cut from 0 to 84 of the 85 bytes, so the input ends once inside or before
        // each field. The full length is left out because it reads successfully.
        for (int n = 0; n < whole.Length; n++)
        {
            var os = new OctetsStream(whole, n);
            Assert.Throws<MarshalException>(() => new EveryKindBean().unmarshal(os));
        }
    }

    /// <summary>
    /// Each row holds two beans and the expected sign. In the first, 1 &lt; 2 decides although "b"
    /// sorts after "a". In the fourth, octets 1, 2 rank above the single octet 3, so the length
    /// counts before the content. The fifth differs only in the last number of the nested bean.
    /// </summary>
    public static TheoryData<OrderedBean, OrderedBean, int> Orders => new()
    {
        { new(1, "b", new Octets(), new()), new(2, "a", new Octets(), new()), -1 },
        { new(2, "a", new Octets(), new()), new(1, "b", new Octets(), new()), 1 },
        { new(1, "a", new Octets([9]), new()), new(1, "b", new Octets(), new()), -1 },
        { new(1, "a", new Octets([1, 2]), new()), new(1, "a", new Octets([3]), new()), 1 },
        { new(1, "a", new Octets(), new(0, 0, 0, 1)), new(1, "a", new Octets(), new(0, 0, 0, 2)), -1 },
        { new(1, "a", new Octets([5]), new(1, 2, 3, 4)), new(1, "a", new Octets([5]), new(1, 2, 3, 4)), 0 },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void Order_is_field_by_field_and_the_first_difference_decides(OrderedBean a, OrderedBean b, int sign)
    {
        Assert.Equal(sign, Math.Sign(a.CompareTo(b)));
        // Swapping the operands must flip the sign, or sorting would depend on which bean is on
        // the left.
        Assert.Equal(-sign, Math.Sign(b.CompareTo(a)));
        Assert.Equal(1, a.CompareTo(null));
    }

    [Fact]
    public void Members_and_first_values_the_bean_writes_itself_are_kept()
    {
        var bean = new PartlyWrittenBean();
        // The other beans start with empty collections, so the 5 shows that the class's own first
        // value survives construction.
        Assert.Equal([5], bean.ids);
        Assert.Equal("none", bean.label);
        Assert.Equal(42, bean.GetHashCode());
        Assert.Equal(new PartlyWrittenBean([5], "none"), bean);
        Assert.NotEqual(new PartlyWrittenBean([6], "none"), bean);
    }

    [Fact]
    public void A_message_gets_its_wire_members_and_keeps_the_identity_of_an_object()
    {
        var os = new TextMessage(3, "ok").marshal(new OctetsStream());
        // The id takes four bytes, then comes the text's length 2 and its bytes 6F 6B.
        Assert.Equal("00 00 00 03 02 6F 6B", Hex.Of(os));
        var copy = new TextMessage();
        copy.unmarshal(os);
        // Compared field by field because, as the next assertion shows, messages with the same
        // content are not equal.
        Assert.Equal((3, "ok"), (copy.id, copy.text));
        Assert.False(copy.Equals(new TextMessage(3, "ok")));
    }
}

/*
 * Checks how State cuts a byte stream into typed messages and how its table of types and size
 * limits is built. Stream assembles the input, and decode takes complete frames off it, each a
 * four-byte type, a compact size and the payload. An incomplete frame stays unread for the next
 * call, while a malformed one throws CodecException. Other tests build small tables by hand and
 * look at size checks, merging and refused entries.
 */
using morvel.codec;
using morvel.net;
using Morvel.Tests.util;

namespace Morvel.Tests.transport;

// The receive limit is class-wide, and the sessions of this collection read it.
[Collection(TraceCollection.Name)]
public class StateTests
{
    private static OctetsStream Stream(params byte[][] parts)
    {
        var os = new OctetsStream();
        foreach (var p in parts)
            os.insert(os.size(), p);
        return os;
    }

    [Fact]
    public void Frame_of_type_7_with_three_bytes_decodes_from_its_wire_form()
    {
        var os = Stream(Hex.Bytes("00 00 00 07 03 0A 0B 0C"));

        var list = Tables.All().decode(os, null);

        var m = Assert.IsType<Three>(Assert.Single(list));
        Assert.Equal(Hex.Bytes("0A 0B 0C"), m.bytes);
        Assert.True(os.eos());
    }

    [Fact]
    public void Frames_split_at_every_offset_decode_once_and_in_order()
    {
        byte[] wire =
        [
            .. PeerFrames.TextFrame("first"), .. PeerFrames.Frame(7, [1, 2, 3]),
            .. PeerFrames.TextFrame(new string('x', 200)), .. PeerFrames.TextFrame(""), .. PeerFrames.Frame(8, [9, 9]),
        ];
        var table = Tables.All();
        // Both ends are included, so at cut 0 and at wire.Length one of the two inserts is empty.
        // The stream is kept across both decode calls, because the unread head of a split frame
        // must still be there when its tail arrives.
        for (int cut = 0; cut <= wire.Length; cut++)
        {
            var os = new OctetsStream();
            var got = new List<Protocol>();
            os.insert(0, wire, 0, cut);
            got.AddRange(table.decode(os, null));
            os.insert(os.size(), wire, cut, wire.Length - cut);
            got.AddRange(table.decode(os, null));

            Assert.Equal(["first", new string('x', 200), ""], got.OfType<Text>().Select(t => t.value));
            Assert.Equal([typeof(Text), typeof(Three), typeof(Text), typeof(Text), typeof(Two)], got.Select(p => p.GetType()));
            Assert.True(os.eos());
        }
    }

    [Fact]
    public void Byte_by_byte_input_leaves_incomplete_frames_unread()
    {
        var wire = PeerFrames.TextFrame("abc");
        var os = new OctetsStream();
        var table = Tables.All();
        for (int i = 0; i < wire.Length - 1; i++)
        {
            os.push_byte(wire[i]);
            Assert.Empty(table.decode(os, null));
            // A partial frame is not consumed even in part, so a later call can parse it again
            // from its type.
            Assert.Equal(0, os.position());
        }
        os.push_byte(wire[^1]);
        Assert.Equal("abc", Assert.IsType<Text>(Assert.Single(table.decode(os, null))).value);
    }

    /// <summary>
    /// Pairs a wire form in hex with the exact exception text. The numbers in parentheses are the
    /// decoded type and size, so 63 hex shows as 99 and FF FF FF FF as -1; the number after the
    /// equals sign is how many bytes the message really read.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        // Unknown type fails before its payload has arrived.
        { "00 00 00 63 05 01", "unknown protocol (99, 5)" },
        { "FF FF FF FF 00", "unknown protocol (-1, 0)" },
        // The message reads 2 of 3 bytes.
        { "00 00 00 08 03 01 02 03", "State.decode(8, 3)=2" },
        // The message needs 4 of 3 and more bytes follow.
        { "00 00 00 09 03 01 02 03 00 00 00 07", "State.decode(9, 3)=4" },
        // Declared larger than the receive limit, or negative in the five-byte form.
        { "00 00 00 07 F0 7F FF FF FF", "frame size out of range (7, 2147483647)" },
        { "00 00 00 07 F0 FF FF FF FE", "frame size out of range (7, -2)" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Malformed_frames_fail_with_their_text(string hex, string text)
    {
        var e = Assert.Throws<CodecException>(() => Tables.All().decode(Stream(Hex.Bytes(hex)), null));
        Assert.Equal(text, e.Message);
    }

    [Fact]
    public void Message_reading_past_the_end_of_the_input_fails_wrapping_the_short_read()
    {
        // Type 9 wants four bytes but the input ends after three, so the read itself fails and
        // becomes the inner exception. When more bytes follow, as in Faults, the read succeeds and
        // the count mismatch is reported instead.
        var e = Assert.Throws<CodecException>(() => Tables.All().decode(Stream(Hex.Bytes("00 00 00 09 03 01 02 03")), null));
        Assert.Equal("State.decode (9, 3)", e.Message);
        Assert.IsType<MarshalException>(e.InnerException);
    }

    [Fact]
    public void Receive_limit_is_a_class_wide_setting()
    {
        int old = State.maxReceiveSize;
        try
        {
            State.maxReceiveSize = 2;
            // The declared size alone is enough to fail, as no payload byte is present. A size of
            // 2 equals the limit and still decodes below, so the limit is inclusive.
            var e = Assert.Throws<CodecException>(() => Tables.All().decode(Stream(Hex.Bytes("00 00 00 07 03")), null));
            Assert.Equal("frame size out of range (7, 3)", e.Message);
            Assert.Single(Tables.All().decode(Stream(Hex.Bytes("00 00 00 08 02 01 02")), null));
        }
        finally
        {
            // The setting is static, so a value left behind would reach later tests.
            State.maxReceiveSize = old;
        }
    }

    [Fact]
    public void Decoded_message_carries_its_transport()
    {
        var t = new FakeTransport();
        var p = Tables.All().decode(Stream(PeerFrames.TextFrame("x")), t).Single();
        Assert.Same(t, p.getTransport());
    }

    /// <summary>
    /// A maximum of zero or less means no limit; a positive one is inclusive, so 100 passes and 101
    /// fails.
    /// </summary>
    [Theory]
    [InlineData(0, 1_000_000, true)]
    [InlineData(-1, 1_000_000, true)]
    [InlineData(100, 100, true)]
    [InlineData(100, 101, false)]
    public void Check_applies_the_maximum_payload(int max, int size, bool ok)
    {
        var s = new State();
        s.addStub<Text>(5, max);
        Assert.Equal(ok, s.check(5, size));
        Assert.Equal(ok, s.stubs[5].check(size));
        // An unregistered type is refused even with an empty payload.
        Assert.False(s.check(6, 0));
    }

    [Fact]
    public void Merge_replaces_and_adds_sharing_the_entries_and_addStub_refuses_duplicates()
    {
        var a = new State();
        a.addStub<Text>(5, 10);
        a.register(6, 20, typeof(Two));
        var b = new State();
        b.addStub<Three>(5, 30);
        b.addStub<Four>(7, 40);

        // Entries of b win: type 5 goes from 10 to 30, type 6 keeps 20 and type 7 arrives with 40.
        a.merge(b);

        Assert.Same(b.stubs[5], a.stubs[5]);
        Assert.Equal(typeof(Three), a.stubs[5].type);
        Assert.Equal(new Dictionary<int, int> { [5] = 30, [6] = 20, [7] = 40 }, a.getSizePolicy());
        // Unlike merge, addStub will not overwrite a type number that is taken.
        Assert.Throws<ArgumentException>(() => a.addStub(typeof(Text), 6, 0));
    }

    [Fact]
    public void Entries_must_be_concrete_messages_with_an_empty_constructor()
    {
        var s = new State();
        Assert.Throws<ArgumentException>(() => s.addStub(typeof(string), 1, 0));
        Assert.Throws<ArgumentException>(() => s.addStub(typeof(TestMessage), 1, 0));
    }
}

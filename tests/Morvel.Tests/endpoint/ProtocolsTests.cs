/*
 * Pins the wire form of the endpoint's messages. Some tests compare a payload with golden bytes,
 * so a change in field order or width shows at once; others send sample messages through the
 * merged decoding tables, whole, split and cut short. The rest cover the equality and hash rules
 * of the view beans and what processing does on messages that have no connection.
 */
using morvel.codec;
using morvel.defines;
using morvel.endpoint.providerendpoint;
using morvel.endpoint.switcherendpoint;
using morvel.net;
using morvel.providerendpoint;
using Morvel.Tests.transport;
using Morvel.Tests.util;
using States = morvel.endpoint.states.Endpoint;

namespace Morvel.Tests.endpoint;

// Decoding reads the process-wide receive limit, which transport tests change.
[Collection(TraceCollection.Name)]
public class ProtocolsTests
{
    /// <summary>
    /// Gives the message body alone, without the type and size that a frame puts in front.
    /// </summary>
    private static byte[] Payload(Protocol p)
    {
        var os = new OctetsStream();
        p.marshal(os);
        return os.getBytes();
    }

    [Fact]
    public void Script_text_abc_is_the_golden_frame()
    {
        var p = new SendControlToServer(-1, 0, 0, 0, 0, new Octets(), "abc");
        var payload = Payload(p);
        // The field widths are 4, 8, 2, 4, 1 and 1 bytes, then the text as a length byte 03 and
        // "abc": 20 + 4 = 24.
        Assert.Equal(Hex.Bytes("FFFFFFFF 0000000000000000 0000 00000000 00 00 03616263"), payload);
        Assert.Equal(24, payload.Length);
        // The frame header is the type in four bytes, 0x28 = 40, then the payload size, 0x18 = 24.
        Assert.Equal(Hex.Bytes("00000028 18").Concat(payload).ToArray(), PeerFrames.Frame(p.getType(), payload));
        // The client's own framing gives the same bytes.
        var os = new OctetsStream();
        // Marshalling an Octets writes its size before its bytes, which is just what a frame needs
        // after the type.
        os.marshal(p.getType()).marshal(new Octets(payload));
        Assert.Equal(PeerFrames.Frame(40, payload), os.getBytes());
    }

    [Fact]
    public void Empty_view_sync_is_fifteen_bytes()
    {
        // The widths are 4, 1, 2 and 4 bytes, then four single zero bytes for the empty
        // collections and text: 11 + 4 = 15.
        Assert.Equal(Hex.Bytes("00000000 00 0000 00000000 00 00 00 00"), Payload(new SyncViewToClients()));
    }

    [Fact]
    public void Handshake_value_with_top_bit_set_carries_a_leading_zero_and_fits_its_limit()
    {
        // 129 bytes is the longest value a 1024-bit group yields: 128 bytes with the top bit set
        // and a zero in front to keep it positive. On the wire one byte precedes it for the group
        // and two for the size, 132 in all, which the key-exchange table's size check must let
        // through.
        var value = new byte[129];
        value[1] = 0x80;
        var payload = Payload(new CHandShake(2, new Octets(value)));
        Assert.Equal(1 + 2 + 129, payload.Length);
        Assert.True(States.EndpointKeyExchange.check(CHandShake.PROTOCOL_TYPE, payload.Length));
    }

    [Fact]
    public void Report_port_above_32767_travels_negative()
    {
        // The port is a signed 16-bit field: 50000 - 65536 = -15536, whose two bytes are C3 50.
        // They are the last two of the payload.
        var p = new SessionLoginByToken("", "", "", new(), new Octets(), unchecked((short)50000));
        Assert.Equal(-15536, p.report_port);
        Assert.Equal(Hex.Bytes("C350"), Payload(p)[^2..]);
    }

    /// <summary>
    /// Samples picked for edges as well as for coverage: negative numbers, the smallest long, text
    /// outside ASCII, unsorted map keys, empty byte strings and nested beans.
    /// </summary>
    public static TheoryData<Protocol> Messages() => new()
    {
        new CHandShake(2, new Octets([1, 2, 3])),
        new SHandShake(new Octets([0, 0x80, 7]), true, false),
        new SessionLoginByToken("user", "tök", "pc:7;a,b", new() { [5] = 7, [1] = 1, [0x300] = 0 }, new Octets([127, 0, 0, 1]), -15536),
        new OnlineAnnounce(0, 0, 0x1234_5678_9ABC, -1, new() { [3] = new VariantDefines() }, "defs", new Octets([9])),
        new PingAndKeepAlive(long.MinValue),
        new SessionKick(3009),
        new PortForward(PortForward.eForward, 7, PortForward.eCloseNoAuthority, new Octets([1])),
        new ProviderLogin(new ProviderLoginData(12, ProviderLoginData.tTunnelData, 35, new Octets([0x61]))),
        new SendControlToServer(5, 99, 3, -2, 255, new Octets([1, 2]), "text"),
        new SyncViewToClients(5, [1, -1], 4, 8, SyncViewToClients.DT_TEMPORARY_DATA,
            [new ViewVariableData(1, 2, new Octets([3]), new Octets([4]))],
            [new ViewMemberData(77, new ViewVariableData(5, 6, new Octets(), new Octets([7])))], "ü"),
        new Tunnel(12, 0, -1, new Octets([0x61, 0x62, 0x63])),
    };

    [Theory]
    [MemberData(nameof(Messages))]
    public void Every_message_round_trips_through_its_table(Protocol p)
    {
        var payload = Payload(p);
        var table = new State();
        // Handshake and session messages live in tables of different states, so both are merged to
        // let one decoder take every sample.
        table.merge(States.EndpointKeyExchange);
        table.merge(States.EndpointClient);
        // Framed, split at every offset: each split decodes the one message with all its fields.
        var frame = PeerFrames.Frame(p.getType(), payload);
        for (int cut = 0; cut <= frame.Length; cut++)
        {
            var os = new OctetsStream();
            // With cut 0 the first decode sees an empty stream, and with cut equal to the frame
            // length the second gets nothing new. In between, the decoder must leave an unfinished
            // frame in the stream, so that the appended rest completes it.
            os.insert(0, frame, 0, cut);
            var decoded = table.decode(os, null);
            os.insert(os.size(), frame, cut, frame.Length - cut);
            decoded.AddRange(table.decode(os, null));
            var back = Assert.Single(decoded);
            Assert.IsType(p.GetType(), back);
            // Encoding the decoded message again and comparing bytes checks the fields without
            // relying on each message's Equals.
            Assert.Equal(payload, Payload(back));
        }
    }

    [Theory]
    [MemberData(nameof(Messages))]
    public void A_payload_cut_short_is_a_codec_error(Protocol p)
    {
        var payload = Payload(p);
        if (payload.Length == 0)
            return;
        var table = new State();
        table.merge(States.EndpointKeyExchange);
        table.merge(States.EndpointClient);
        var os = new OctetsStream();
        // The header is built for the shortened payload, so the frame counts as complete. Decoding
        // therefore runs out of bytes inside the message instead of waiting for more input.
        var frame = PeerFrames.Frame(p.getType(), payload[..^1]);
        os.insert(0, frame);
        Assert.ThrowsAny<Exception>(() => table.decode(os, null));
    }

    [Fact]
    public void New_messages_start_empty()
    {
        Assert.Equal(Hex.Bytes("00000000 00000000 00000000 00"), Payload(new ProviderLogin()));
        Assert.Equal(Hex.Bytes("00000000 00000000 0000000000000000 0000000000000000 00 00 00"), Payload(new OnlineAnnounce()));
        Assert.Equal(Hex.Bytes("00 00 00 00 00 0000"), Payload(new SessionLoginByToken()));
    }

    [Fact]
    public void View_beans_follow_the_bean_convention()
    {
        var a = new ViewVariableData(1, 2, new Octets([3]), new Octets([4]));
        var b = new ViewVariableData(1, 2, new Octets([3]), new Octets([4]));
        Assert.Equal(a, b);
        Assert.Equal(a.GetHashCode(), b.GetHashCode());
        // The hash folds the fields in order, times 32 each step: 1 * 32 + 2 = 34, then 34 * 32
        // plus the hash of the third field, and so on.
        Assert.Equal(((((1 * 32) + 2) * 32 + new Octets([3]).GetHashCode()) * 32) + new Octets([4]).GetHashCode(), a.GetHashCode());
        Assert.NotEqual(a, new ViewVariableData(1, 2, new Octets([3]), new Octets()));
        var m = new ViewMemberData(5, a);
        Assert.Equal(m, new ViewMemberData(5, b));
        // A member bean and the variable bean inside it must differ whichever side is asked, or
        // Equals would not be symmetric.
        Assert.False(m.Equals(a));
        Assert.False(a.Equals(m));
        Assert.Equal(unchecked(5 * 32 + a.GetHashCode()), m.GetHashCode());
        Assert.Equal(new ViewVariableData(), new ViewMemberData().vardata);
    }

    [Fact]
    public void Processing_a_client_only_message_does_nothing()
    {
        // No connection: these would fail if they looked for a session manager.
        new CHandShake().process();
        new SessionLoginByToken().process();
        new PortForward().process();
        new SendControlToServer().process();
        // A kick, unlike the four above, is acted on by the client, so without a connection its
        // processing must throw.
        Assert.ThrowsAny<InvalidOperationException>(() => new SessionKick().process());
    }
}

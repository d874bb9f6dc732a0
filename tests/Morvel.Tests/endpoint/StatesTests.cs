/*
 * Checks the protocol tables of the endpoint's phases: the type numbers each phase knows, their
 * size limits, and the refusal of other types. Theory rows carry a phase by name, and Of maps that
 * name to the shared State object. Incoming frames are put into an OctetsStream and pass through
 * decode, while outgoing ones go through send on a FakeTransport whose table field selects the
 * phase.
 */
using morvel.codec;
using morvel.endpoint.providerendpoint;
using morvel.endpoint.switcherendpoint;
using morvel.net;
using Morvel.Tests.transport;
using Morvel.Tests.util;
using States = morvel.endpoint.states.Endpoint;

namespace Morvel.Tests.endpoint;

// Decoding reads the process-wide receive limit, which transport tests change.
[Collection(TraceCollection.Name)]
public class StatesTests
{
    /// <summary>
    /// Types and maxima pair up by position, so both arrays of a row need the same length and
    /// order. A maximum of 0 stands for no limit.
    /// </summary>
    public static TheoryData<string, int[], int[]> Tables() => new()
    {
        // table, types, their maxima
        { "EndpointKeyExchange", [4, 5, 0, 1, 2], [8, 32, 1030, 2048, 16384] },
        { "EndpointSessionLogin", [2, 5, 7, 3], [16384, 32, 0, 0] },
        { "EndpointClient", [7, 3, 4, 5, 6, 40, 41, 42], [0, 0, 8, 32, 1048576, 0, 0, 0] },
    };

    /// <summary>
    /// Names other than the first two select EndpointClient, so a further phase needs its own arm
    /// before rows can use it.
    /// </summary>
    private static State Of(string name) => name switch
    {
        "EndpointKeyExchange" => States.EndpointKeyExchange,
        "EndpointSessionLogin" => States.EndpointSessionLogin,
        _ => States.EndpointClient,
    };

    [Theory]
    [MemberData(nameof(Tables))]
    public void Tables_hold_their_types_and_limits(string name, int[] types, int[] maxima)
    {
        var policy = Of(name).getSizePolicy();
        // Comparing whole dictionaries also fails on a type that is missing from the rows or extra
        // in them.
        Assert.Equal(types.Zip(maxima).ToDictionary(p => p.First, p => p.Second), policy);
        for (int i = 0; i < types.Length; i++)
        {
            Assert.True(Of(name).check(types[i], maxima[i]));
            // With maximum 0, as for type 7, even int.MaxValue passes; type 4 with maximum 8 must
            // refuse it.
            Assert.Equal(maxima[i] == 0, Of(name).check(types[i], int.MaxValue));
        }
    }

    [Fact]
    public void A_new_connection_starts_in_the_key_exchange()
    {
        Assert.Same(States.EndpointKeyExchange, States.getDefaultState());
    }

    public static TheoryData<string, int> Outside() => new()
    {
        // A second key exchange after the login went out.
        { "EndpointClient", SHandShake.PROTOCOL_TYPE },
        { "EndpointClient", CHandShake.PROTOCOL_TYPE },
        { "EndpointSessionLogin", PingAndKeepAlive.PROTOCOL_TYPE },
        { "EndpointSessionLogin", SyncViewToClients.PROTOCOL_TYPE },
        { "EndpointKeyExchange", OnlineAnnounce.PROTOCOL_TYPE },
        { "EndpointKeyExchange", SendControlToServer.PROTOCOL_TYPE },
        { "EndpointClient", 0x0501 },
    };

    [Theory]
    [MemberData(nameof(Outside))]
    public void Types_outside_the_phase_are_refused_both_ways(string name, int type)
    {
        var os = new OctetsStream();
        // The body is eight zero bytes, which is the 8 in the expected message.
        os.insert(0, PeerFrames.Frame(type, [0, 0, 0, 0, 0, 0, 0, 0]));
        var e = Assert.Throws<CodecException>(() => Of(name).decode(os, null));
        Assert.Equal("unknown protocol (" + type + ", 8)", e.Message);
        // Size 0 fits under every limit, so this refusal can only come from the type.
        Assert.False(Of(name).check(type, 0));
    }

    [Fact]
    public void A_port_forward_is_decoded_in_the_client_table()
    {
        var os = new OctetsStream();
        // Three big-endian ints (3, 7, 0), then the length 02 and its two data bytes.
        os.insert(0, PeerFrames.Frame(6, Hex.Bytes("00000003 00000007 00000000 02 AABB")));
        var p = Assert.IsType<PortForward>(Assert.Single(States.EndpointClient.decode(os, null)));
        Assert.Equal((3, 7, 0), (p.command, p.portsid, p.code));
        Assert.Equal(Hex.Bytes("AABB"), p.data.getBytes());
    }

    [Fact]
    public void Sends_are_checked_against_the_phase_and_the_limit()
    {
        var t = new FakeTransport { table = States.EndpointKeyExchange };
        // Encoding adds 3 bytes to this payload, so 1027 gives 1030, exactly the limit of type 0,
        // and 1028 gives the refused 1031.
        new CHandShake(2, new Octets(new byte[1027])).send(t);
        var e = Assert.Throws<CodecException>(() => new CHandShake(2, new Octets(new byte[1028])).send(t));
        Assert.Equal("checkSize type=0 size=1031", e.InnerException!.Message);
        // The script channel's type is only in the session's own table.
        e = Assert.Throws<CodecException>(() => new SendControlToServer().send(t));
        Assert.StartsWith("checkSize type=40", e.InnerException!.Message);
        t.table = States.EndpointClient;
        new SendControlToServer().send(t);
        // Of four sends only the two accepted ones were recorded, so a refused send leaves nothing
        // on the transport.
        Assert.Equal([0, 40], t.sent.Select(s => s.type));
    }
}

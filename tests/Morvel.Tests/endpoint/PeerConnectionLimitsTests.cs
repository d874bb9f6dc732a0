using System.Net.Sockets;
using morvel.codec;
using morvel.peer;
using Morvel.Tests.util;

namespace Morvel.Tests.endpoint;

/// <summary>The peer lets no client hold a connection slot by staying silent or by starting a frame it may not send.</summary>
[Collection(TraceCollection.Name)]
public sealed class PeerConnectionLimitsTests : SessionFixture
{
    private static Socket Connect(GameServerPeer peer)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        socket.Connect(peer.EndPoint);
        return socket;
    }

    [Fact]
    public void Silent_connections_are_closed_and_free_their_slots()
    {
        var peer = NewPeer(new PeerOptions { maxConnections = 2, idleTimeout = TimeSpan.FromMilliseconds(300) });
        using var a = Connect(peer);
        using var b = Connect(peer);
        var first = peer.waitForSession(1, Bounded.Timeout)!;
        var second = peer.waitForSession(2, Bounded.Timeout)!;
        Assert.True(first.waitClosed(Bounded.Timeout));
        Assert.True(second.waitClosed(Bounded.Timeout));
        Assert.IsType<TimeoutException>(first.closeReason);

        // A real client gets in and, logged in, is not closed for being quiet for the same time.
        var (r, s) = LoggedIn(peer);
        Thread.Sleep(600);
        Assert.False(s.isClosed);
        Close(r);
    }

    [Fact]
    public void A_frame_of_a_type_not_expected_now_closes_the_connection_at_its_header()
    {
        var peer = NewPeer();
        using var socket = Connect(peer);
        // A login before the key exchange, announcing a payload that never comes.
        var header = new OctetsStream().marshal(morvel.endpoint.switcherendpoint.SessionLoginByToken.PROTOCOL_TYPE).marshal_size(4096);
        socket.Send(header.getBytes());
        var session = peer.waitForSession(1, Bounded.Timeout)!;
        Assert.True(session.waitClosed(Bounded.Timeout));
        Assert.IsType<InvalidDataException>(session.closeReason);
        Assert.Contains("unexpected message type", session.closeReason!.Message);
    }
}

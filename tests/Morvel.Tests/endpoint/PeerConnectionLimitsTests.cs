using System.Net.Sockets;
using morvel.codec;
using morvel.endpoint;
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
        // The idle time runs on a clock of its own, so a slow login on a loaded machine is not taken for silence.
        var idle = new FakeTimeProvider();
        var limit = TimeSpan.FromMilliseconds(300);
        var peer = NewPeer(new PeerOptions { maxConnections = 2, idleTimeout = limit, idleClock = idle });
        using var a = Connect(peer);
        using var b = Connect(peer);
        var first = peer.waitForSession(1, Bounded.Timeout)!;
        var second = peer.waitForSession(2, Bounded.Timeout)!;
        Quellar.Testing.Waits.Until(() => idle.ArmedTimers == 2, "both connections waiting for their first bytes");
        idle.Advance(limit);
        Assert.True(first.waitClosed(Bounded.Timeout));
        Assert.True(second.waitClosed(Bounded.Timeout));
        Assert.IsType<TimeoutException>(first.closeReason);

        // A real client gets in and, logged in, is not closed for being quiet for twice that time.
        var (r, s) = LoggedIn(peer);
        Quellar.Testing.Waits.Until(() => idle.HasTimerDueIn(limit + TimeSpan.FromSeconds(KeepAliveImpl.KEEP_ALIVE_DELAY + KeepAliveImpl.PING_TIMEOUT)), "the logged-in wait");
        idle.Advance(limit * 2);
        Assert.False(s.waitClosed(TimeSpan.FromMilliseconds(100)));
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

/*
 * Sends raw upgrade requests over a plain TCP socket to a GameServerPeer and checks what comes
 * back and what the peer recorded. The accepted request is built by UpgradeHeader itself, and the
 * refused ones are mostly small edits of it, so the tests tie the peer to the exact bytes the
 * client writes. A second test sends a header that does not end and expects the peer to drop the
 * connection.
 */
using System.Net.Sockets;
using System.Numerics;
using System.Text;
using morvel.endpoint;
using morvel.peer;
using Morvel.Tests.util;

namespace Morvel.Tests.endpoint.websocket;

/// <summary>The peer's WebSocket side answers only the exact upgrade request the client writes.</summary>
public class WebSocketPeerRequestTests
{
    private static readonly string s_good = Encoding.ASCII.GetString(UpgradeHeader.Request(2, BigInteger.Pow(2, 100)));

    /// <summary>
    /// Replace returns the text unchanged when it finds nothing. Such a case would then send the
    /// good request, get 101 instead of 400 and fail, so an edit that no longer matches is noticed.
    /// </summary>
    public static TheoryData<string, string> Requests() => new()
    {
        { s_good, "HTTP/1.1 101 Switching Protocols\r\nX-Morvel-Security: " },
        { s_good.Replace("Origin: null\r\n", "Origin: null\r\nHost: 127.0.0.1\r\n", StringComparison.Ordinal), "HTTP/1.1 400" },
        { s_good.Replace("Zk9rTm2xVq8LpW3sYn7HdQ==", "dGhlIHNhbXBsZSBub25jZQ==", StringComparison.Ordinal), "HTTP/1.1 400" },
        { s_good.Replace("Security: 2;", "Security: 14;", StringComparison.Ordinal), "HTTP/1.1 400" },
        { s_good.Replace("Upgrade: WebSocket\r\n", "", StringComparison.Ordinal), "HTTP/1.1 400" },
        { "GET / HTTP/1.1\r\nConnection: Upgrade\r\nUpgrade: WebSocket\r\nSec-WebSocket-Version: 13\r\nSec-WebSocket-Key: Zk9rTm2xVq8LpW3sYn7HdQ==\r\nOrigin: null\r\nX-Morvel-Security: 2;***\r\n\r\n", "HTTP/1.1 400" },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public void Only_the_exact_request_is_answered_with_the_servers_value(string request, string reply)
    {
        using var peer = new GameServerPeer();
        using var socket = new Socket(SocketType.Stream, ProtocolType.Tcp);
        socket.ReceiveTimeout = (int)Bounded.Timeout.TotalMilliseconds;
        socket.Connect(peer.WebSocketEndPoint);
        socket.Send(Encoding.ASCII.GetBytes(request));
        var got = new StringBuilder();
        var buffer = new byte[4096];
        // TCP may deliver the reply in pieces, so reading goes on to the blank line that ends the
        // header, or to the peer's close. The receive timeout turns silence into an exception
        // instead of a hang.
        while (!got.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
        {
            int n = socket.Receive(buffer);
            if (n == 0)
                break;
            got.Append(Encoding.ASCII.GetString(buffer, 0, n));
        }
        Assert.StartsWith(reply, got.ToString(), StringComparison.Ordinal);
        Assert.Equal(request, peer.webSocketSessions.Single().request);
    }

    [Fact]
    public void A_request_header_without_its_end_is_cut_off_at_the_bound()
    {
        using var peer = new GameServerPeer(new PeerOptions { maxWebSocketHeader = 1024 });
        using var socket = new Socket(SocketType.Stream, ProtocolType.Tcp);
        socket.ReceiveTimeout = (int)Bounded.Timeout.TotalMilliseconds;
        socket.Connect(peer.WebSocketEndPoint);
        var line = Encoding.ASCII.GetBytes("X-Pad: " + new string('p', 500) + "\r\n");
        Assert.ThrowsAny<SocketException>(() =>
        {
            // A line is 509 bytes, so the third one passes the bound of 1024. Sends can still
            // succeed into socket buffers after the peer has closed, hence the many rounds before
            // the failure is sure to show.
            for (int i = 0; i < 10_000; i++)
                socket.Send(line);
        });
        Assert.True(peer.webSocketSessions.Single().waitClosed(Bounded.Timeout));
    }
}

using System.Net;
using VantorLib.Net;

namespace Quellar.Tests;

// The scripts' server address is process-wide, and the start-up chain's tests read it.
[Collection("content-build")]
public sealed class LocalGameServerTests
{
    [Fact]
    public void Without_a_server_one_starts_on_loopback_and_the_scripts_are_pointed_at_it_else_at_the_one_given()
    {
        try
        {
            using (var peer = LocalGameServer.Start(null))
            {
                Assert.NotNull(peer);
                Assert.Equal("127.0.0.1", GameServerAddress.server);
                Assert.Equal(peer.EndPoint.Port, GameServerAddress.port);
                Assert.True(peer.options.onText is not null, "the local server echoes the scripts' texts");
            }

            Assert.Null(LocalGameServer.Start(IPEndPoint.Parse("[::1]:9000")));
            Assert.Equal(("::1", 9000, "[::1]:9000"), (GameServerAddress.server, GameServerAddress.port, GameServerAddress.text));
        }
        finally
        {
            GameServerAddress.Clear();
        }
        Assert.Equal("", GameServerAddress.text);
    }
}

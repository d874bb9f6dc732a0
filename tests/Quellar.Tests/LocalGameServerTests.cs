/*
 * Checks how LocalGameServer.Start decides where the scripts connect. Given no end point, it
 * starts a server on loopback and publishes its address, then a key bundle with its passphrase,
 * through the static GameServerAddress; given one, it only publishes that address and returns
 * null. Because those slots outlive a test, each test clears them in a finally block.
 */
using System.Net;
using System.Security.Cryptography.X509Certificates;
using morvel.endpoint;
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
                // The port is compared with the one the server is really bound to, so the test
                // needs no fixed port to be free.
                Assert.Equal(peer.EndPoint.Port, GameServerAddress.port);
                Assert.True(peer.options.onText is not null, "the local server echoes the scripts' texts");
            }

            Assert.Null(LocalGameServer.Start(IPEndPoint.Parse("[::1]:9000")));
            // The server slot holds the bare address for connecting, while the text form puts the
            // brackets back so that the port can be told apart.
            Assert.Equal(("::1", 9000, "[::1]:9000"), (GameServerAddress.server, GameServerAddress.port, GameServerAddress.text));
        }
        finally
        {
            GameServerAddress.Clear();
        }
        Assert.Equal("", GameServerAddress.text);
    }

    [Fact]
    public void The_local_server_issues_a_key_bundle_that_it_trusts_and_hands_it_to_the_scripts_in_memory()
    {
        try
        {
            using (var peer = LocalGameServer.Start(null)!)
            {
                var bounded = DateTime.UtcNow + TimeSpan.FromSeconds(20);
                // The bundle may appear only after Start has returned, so it is polled for at most
                // 20 seconds. If it never comes, the loop still ends and the steps below fail.
                while (GameServerAddress.keyBundle is null && DateTime.UtcNow < bounded)
                    Thread.Sleep(10);
                var bundle = MvkBundle.createInstance(GameServerAddress.keyBundle!, GameServerAddress.keyPassphrase!);
                using var certificate = X509CertificateLoader.LoadCertificate(bundle.chain.getBytes());
                Assert.Equal(LocalGameServer.GuestSubject, certificate.Subject);
                Assert.True(peer.options.isTrustedChain(bundle.chain.getBytes()));
                // The pushed bundle is the same key under the same passphrase.
                var pushed = MvkBundle.createInstance(new(peer.options.keyBundleMvkdata), GameServerAddress.keyPassphrase!);
                // Signing the same single byte with both bundles shows that they hold the same key
                // without exporting it. This relies on the signature scheme giving the same output
                // for the same input.
                Assert.Equal(bundle.sign(new([1])), pushed.sign(new([1])));
                Assert.True(GameServerAddress.keyPassphrase!.size() >= 16);
            }
            GameServerAddress.Clear();
            Assert.Null(GameServerAddress.keyBundle);
            // With a server given, no local identity is issued, so the slot stays empty after the
            // Clear above.
            Assert.Null(LocalGameServer.Start(IPEndPoint.Parse("127.0.0.1:9000")));
            Assert.Null(GameServerAddress.keyBundle);
        }
        finally
        {
            GameServerAddress.Clear();
        }
    }
}

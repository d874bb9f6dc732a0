using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using morvel.peer;
using VantorLib.Net;

namespace Quellar;

/// <summary>
/// The game server the program plays itself when none is given: the loopback peer, echoing every text, serving
/// the player view of provider 200 and the lobby's dynamic view of provider 300, and issuing the player a key
/// bundle for the key-bundle login.
/// </summary>
internal static class LocalGameServer
{
    /// <summary>The subject of the guest key's self-signed certificate.</summary>
    public const string GuestSubject = "CN=quellar-guest";

    /// <summary>The first text of every WebSocket session, sent with the upgrade's answer.</summary>
    public const string WebSocketGreeting = "welcome over websocket";

    /// <summary>Points the scripts at <paramref name="configured"/>, or starts a loopback server and points them there.</summary>
    /// <param name="clock">The lobby's clock; the system's when none is given.</param>
    /// <returns>The server started, for the caller to dispose at the end; none when one was given.</returns>
    /// <remarks>
    /// The guest key is made on the thread pool, off the first frame's path; the scripts get its bundle and
    /// passphrase in memory once it is ready. Nothing of it is written to disk or logged.
    /// </remarks>
    public static GameServerPeer? Start(IPEndPoint? configured, TimeProvider? clock = null)
    {
        if (configured is not null)
        {
            GameServerAddress.Set(configured);
            return null;
        }
        var options = PeerOptions.Echo();
        options.scriptdefines = "quellar";
        var lobby = new LobbyService(clock ?? TimeProvider.System);
        options.variantdefines[LobbyService.PROVIDER_ID] = lobby.defines;
        options.onControl = (s, c) =>
        {
            PlayerService.OnControl(s, c);
            lobby.OnControl(s, c);
        };
        options.log = PlayerService.Log;
        // A WebSocket session has no event of its own for its login: the greeting tells the scripts it is open.
        options.webSocketFirstText = WebSocketGreeting;
        var peer = new GameServerPeer(options);
        PlayerService.Serve(peer);
        lobby.Serve(peer);
        peer.loggedIn += GreetKeyBundleLogin;
        AccountService.SetSwitch(silent => options.oskryAnswer = silent ? null : PeerOskry.defaultAnswer);
        GameServerAddress.Set(peer.EndPoint);
        GameServerAddress.SetWebSocketPort(peer.WebSocketEndPoint.Port);
        _ = Task.Run(() => IssueGuestKey(options, peer.EndPoint.Port));
        return peer;
    }

    /// <summary>Serves the service list and invites of <paramref name="server"/> on the embedded web server, when both run here.</summary>
    public static void ServeServiceList(GameServerPeer? server, LocalWebServer? web)
    {
        if (server is not null && web is not null)
            _ = new ServiceRoutes(web.Peer, server, AccountService.AppId);
    }

    private static void IssueGuestKey(PeerOptions options, int port)
    {
        try
        {
            var (key, chain) = KeyBundleWriter.newKey(GuestSubject);
            using (key)
            {
                var passphrase = RandomNumberGenerator.GetBytes(24);
                var bundle = KeyBundleWriter.write(chain, key, modulusForm: false, passphrase);
                options.trustChain(chain);
                // What the server pushes at a key-bundle login: the same key, re-issued in the other form.
                options.keyBundleMvkdata = KeyBundleWriter.write(chain, key, modulusForm: true, passphrase);
                // Only while the scripts still log in here.
                if (GameServerAddress.port == port)
                    GameServerAddress.SetKeyBundle(bundle, passphrase);
                CryptographicOperations.ZeroMemory(passphrase);
            }
        }
        catch (Exception e)
        {
            Platform.Debug.LogWarning("the local server issued no key bundle: " + e.GetType().Name);
        }
    }

    // A key-bundle login that passed hears whom the server signed in.
    private static void GreetKeyBundleLogin(PeerSession session)
    {
        if (session.mvkPassphrase is null || session.login is null)
            return;
        using var certificate = X509CertificateLoader.LoadCertificate(Convert.FromBase64String(session.login.username));
        session.sendText("signed in as " + certificate.Subject);
    }
}

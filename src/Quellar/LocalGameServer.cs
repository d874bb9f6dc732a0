using System.Net;
using morvel.peer;
using VantorLib.Net;

namespace Quellar;

/// <summary>
/// The game server the program plays itself when none is given: the loopback peer, echoing every text and serving
/// the player view of provider 200 and the lobby's dynamic view of provider 300.
/// </summary>
internal static class LocalGameServer
{
    /// <summary>Points the scripts at <paramref name="configured"/>, or starts a loopback server and points them there.</summary>
    /// <param name="clock">The lobby's clock; the system's when none is given.</param>
    /// <returns>The server started, for the caller to dispose at the end; none when one was given.</returns>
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
        var peer = new GameServerPeer(options);
        PlayerService.Serve(peer);
        lobby.Serve(peer);
        GameServerAddress.Set(peer.EndPoint);
        return peer;
    }
}

using System.Net;
using morvel.peer;
using VantorLib.Net;

namespace Quellar;

/// <summary>
/// The game server the program plays itself when none is given: the loopback peer, echoing every text and serving
/// the player view of provider 200.
/// </summary>
internal static class LocalGameServer
{
    /// <summary>Points the scripts at <paramref name="configured"/>, or starts a loopback server and points them there.</summary>
    /// <returns>The server started, for the caller to dispose at the end; none when one was given.</returns>
    public static GameServerPeer? Start(IPEndPoint? configured)
    {
        if (configured is not null)
        {
            GameServerAddress.Set(configured);
            return null;
        }
        var options = PeerOptions.Echo();
        options.scriptdefines = "quellar";
        options.onControl = PlayerService.OnControl;
        options.log = PlayerService.Log;
        var peer = new GameServerPeer(options);
        PlayerService.Serve(peer);
        GameServerAddress.Set(peer.EndPoint);
        return peer;
    }
}

/*
 * Takes the Lab panel's WebSocket row through two sessions with a local game server. The first is
 * closed by the button and the second by the server, and each end must show its own status and
 * turn the button back to "Open". The server side is checked through the sessions the peer
 * records.
 */
using Platform;
using Platform.UI;
using VantorLib;
using VantorLib.Net;

namespace Quellar.Tests;

public sealed partial class StartupChainTests
{
    private static string LabButton(string name) => LabRow(name).Find("Button/Label")!.GetComponent<Text>()!.text;

    [Fact]
    public void The_Lab_panels_WebSocket_row_opens_a_session_echoes_its_greeting_and_shows_each_end()
    {
        var peer = LocalGameServer.Start(null)!;
        try
        {
            // With the program's key bundle in hand the row logs in with it.
            UntilLabShown();
            Assert.Equal(peer.WebSocketEndPoint.Port, GameServerAddress.webSocketPort);
            Assert.Equal("Open", LabButton("WebSocket"));

            Press(LabRow("WebSocket"), "Button");
            Assert.Equal("Close", LabButton("WebSocket"));
            FramesUntil(() => LabStatus("WebSocket") == "WebSocket says: hello over websocket", "the WebSocket echo");
            // Single also proves that one press opened one session. It has to be read here, before
            // the second press adds another.
            var session = peer.webSocketSessions.Single();
            Assert.NotNull(session.mvkPassphrase);
            Assert.Equal("hello over websocket", session.texts.Take());

            Press(LabRow("WebSocket"), "Button");
            FramesUntil(() => LabStatus("WebSocket") == "ACTIVE_CLOSE 0", "the active close");
            Assert.Equal("Open", LabButton("WebSocket"));
            Assert.True(session.waitClosed(TimeSpan.FromSeconds(10)));

            // "bye": the server sends its close code and hangs up.
            Press(LabRow("WebSocket"), "Button");
            FramesUntil(() => LabStatus("WebSocket") == "WebSocket says: hello over websocket", "the second echo");
            // Sends through the row's own Lua session, as the panel's button can only open or
            // close.
            LuaRoot.LuaEnv.DoString("require('WsLine').session.sender:send('bye')");
            FramesUntil(() => LabStatus("WebSocket") == "PASSIVE_CLOSE 4242", "the server's close code");
            Assert.Equal("Open", LabButton("WebSocket"));
            // Login tokens of both sessions must stay out of the log.
            Assert.DoesNotContain(Log, l => peer.webSocketSessions.Any(s => l.Contains(s.login!.token, StringComparison.Ordinal)));
        }
        finally
        {
            // The client's network engine is closed first, while the peer it talks to still
            // exists.
            EndNetwork();
            peer.Dispose();
        }
    }
}

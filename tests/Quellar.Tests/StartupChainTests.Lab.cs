/*
 * Runs the Lab panel against a local game server and reads each row's result from its status text.
 * UntilLabShown leads from the title to the panel, LabRow finds a row by its label and LabStatus
 * reads what its button wrote. The server has to be started first, because UntilLabShown begins by
 * waiting for the key bundle.
 */
using Platform;
using Platform.UI;
using Quellar.Testing;
using VantorLib;
using VantorLib.Net;

namespace Quellar.Tests;

public sealed partial class StartupChainTests
{
    /// <summary>
    /// Matches the text of the row's Name child, not the name of the row object, and returns the
    /// first match.
    /// </summary>
    private static Transform LabRow(string name)
    {
        var rows = GameObject.Find("LabPanel")!.transform.Find("Rows")!;
        for (var i = 0; i < rows.childCount; i++)
        {
            var row = rows.GetChild(i);
            if (row.Find("Name")!.GetComponent<Text>()!.text == name)
                return row;
        }
        // Assert.Fail throws, so the return after it only satisfies the compiler.
        Assert.Fail("the Lab panel has no row " + name);
        return rows;
    }

    private static string LabStatus(string name) => LabRow(name).Find("Status")!.GetComponent<Text>()!.text;

    // Once the local server has issued its key bundle: the run up to the Lab panel; the lobby it hid.
    private GameObject UntilLabShown()
    {
        Waits.Until(() => GameServerAddress.keyBundle is not null, "the key bundle");
        Start();
        UntilTitle();
        Press(TitleRoot.transform, "StartButton");
        UntilLobbyShown();
        // Taken before the press: GameObject.Find sees active objects only, and the Lab panel
        // hides the lobby.
        var lobby = GameObject.Find("Lobby")!;
        Press(LobbyAt("Menu"), "Lab");
        FramesUntil(() => Log.Contains("Lab panel shown"), "the Lab panel");
        return lobby;
    }

    [Fact]
    public void The_Lab_panel_signs_in_with_the_programs_key_bundle_and_marshals_a_bean()
    {
        var peer = LocalGameServer.Start(null)!;
        try
        {
            var lobby = UntilLabShown();
            Assert.False(lobby.activeSelf);

            Press(LabRow("Beans"), "Button");
            Assert.Equal("01 61 02 62 63", LabStatus("Beans"));

            var startLabel = TitleRoot.transform.Find("StartButton/Label")!.GetComponent<Text>()!;
            var startButton = startLabel.transform.parent!;
            // Read before the press, since Inspect overwrites the size and its status line reports
            // both values.
            var before = startLabel.fontSize;
            Press(LabRow("Inspect"), "Button");
            Assert.Equal(40, startLabel.fontSize);
            // Sibling indexes count from zero while the status counts from one: the last of three
            // children has index 2 and reads "child 3 of 3".
            Assert.Equal(startButton.parent!.childCount - 1, startButton.GetSiblingIndex());
            Assert.Equal($"fontSize {before} -> 40; Start is child {startButton.parent.childCount} of {startButton.parent.childCount}", LabStatus("Inspect"));

            Press(LabRow("Key login"), "Button");
            // Waits for both parts of the status, so a line holding only the sign-in does not end
            // the wait early.
            FramesUntil(() => LabStatus("Key login").Contains("signed in as CN=quellar-guest", StringComparison.Ordinal)
                && LabStatus("Key login").Contains("new key bundle: ", StringComparison.Ordinal), "the key login's reply");
            Assert.Matches(@"^signed in as CN=quellar-guest; new key bundle: \d+ bytes$", LabStatus("Key login"));
            var session = peer.sessions.Single(s => s.mvkPassphrase is not null);
            // Blocks for up to ten seconds without running frames, so the acknowledgement has to
            // arrive without further help from the game loop.
            Assert.True(session.tunnels.TryTake(out var ack, TimeSpan.FromSeconds(10)));
            Assert.Equal((1, -1), (ack.providerid, ack.label));
            // The passphrase and the token reach no log line.
            var passphrase = System.Text.Encoding.Latin1.GetString(GameServerAddress.keyPassphrase!.getBytes());
            Assert.DoesNotContain(Log, l => l.Contains(session.login!.token, StringComparison.Ordinal) || l.Contains(passphrase, StringComparison.Ordinal));

            // Scripts reach the bundle's chain and operations, not its key numbers or passphrase.
            var reach = LuaRoot.LuaEnv.DoString("""
                local address = VantorLib.Net.GameServerAddress
                local b = morvel.endpoint.MvkBundle.createInstance(address.keyBundle, address.keyPassphrase)
                local function get(name) return pcall(function() return b[name] end) end
                return b.magic == morvel.endpoint.MvkBundle.MAGIC and b.chain:size() > 0, select(2, get("d")), select(2, get("passphrase")), tostring(b)
                """);
            Assert.Equal(true, reach[0]);
            // select(2, ...) drops pcall's success flag, so these two entries hold either the
            // value read or an error message. Anything but a big integer or an Octets passes.
            Assert.DoesNotContain(reach[1..3], v => v is System.Numerics.BigInteger || v is morvel.codec.Octets);
            Assert.Equal("morvel.endpoint.MvkBundle", reach[3]);

            Press(GameObject.Find("LabPanel")!.transform, "BackButton");
            Frames(2);
            Assert.Null(GameObject.Find("LabPanel"));
            Assert.True(lobby.activeSelf);
        }
        finally
        {
            // Runs after a failed assertion too, and ends the client's network before the server
            // is disposed.
            EndNetwork();
            peer.Dispose();
        }
    }
}

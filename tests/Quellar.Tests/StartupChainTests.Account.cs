using Platform;
using Quellar.Content;
using Quellar.Testing;
using VantorLib.Net;

namespace Quellar.Tests;

public sealed partial class StartupChainTests
{
    // The embedded web server starts in the background; the scripts find it once it listens.
    private static void UntilWebServerListens() => Waits.Until(() => WebServerAddress.url.Length != 0, "the web server");

    [Fact]
    public void The_Lab_asks_the_authentication_service_sees_it_time_out_and_lists_the_services()
    {
        // The requests' time-outs run on a test clock: an answered one never times out on a slow machine.
        var requests = new Morvel.Tests.util.FakeTimeProvider();
        using var requestClock = NetworkClocks.ForRequests(requests);
        var peer = LocalGameServer.Start(null)!;
        var web = LocalWebServer.Start(Path.Combine(s_built.Value, ContentBuilder.WebFolder))!;
        LocalGameServer.ServeServiceList(peer, web);
        try
        {
            UntilWebServerListens();
            Start();
            UntilTitle();
            FramesUntil(() => morvel.endpoint.Endpoint.getDefaultEndpointManager() is not null, "the title screen's session");
            Press(TitleRoot.transform, "StartButton");
            UntilLobbyShown();
            Press(LobbyAt("Menu"), "Lab");
            FramesUntil(() => Log.Contains("Lab panel shown"), "the Lab panel");

            Press(LabRow("Account"), "Button");
            FramesUntil(() => LabStatus("Account").StartsWith("credential: ", StringComparison.Ordinal), "the credential");
            Assert.Matches(@"^credential: credential-\d+-\d+$", LabStatus("Account"));

            var label = LabRow("Account").Find("Button/Label")!.GetComponent<Platform.UI.Text>()!;
            Assert.Equal("No answer", label.text);
            Press(LabRow("Account"), "Button");
            Assert.Equal("Derive", label.text);
            // The request's 3 s run on the test clock: not a moment early, and then the time-out.
            requests.AdvanceMilliseconds(2999);
            Frames(5);
            Assert.Equal("waiting for an answer that does not come", LabStatus("Account"));
            requests.AdvanceMilliseconds(1);
            FramesUntil(() => LabStatus("Account").StartsWith("time-out", StringComparison.Ordinal), "the time-out");
            Assert.Equal("time-out (2, 2002)", LabStatus("Account"));

            Press(LabRow("Services"), "Button");
            Assert.Equal("1 service, switcher 127.0.0.1:" + peer.EndPoint.Port, LabStatus("Services"));
        }
        finally
        {
            EndNetwork();
            web.Dispose();
            peer.Dispose();
        }
    }
}

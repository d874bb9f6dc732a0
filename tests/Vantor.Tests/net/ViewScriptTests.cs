/*
 * Checks that a Lua script can listen to a program's view, answer with a control and a text, and
 * unregister, all over a session with a peer. View packages are registered before the connection
 * is made, because the login announces their providers: 7 for CoinViews, beside the 100 from the
 * Login table. Data sent by the peer reaches the Lua listener while frames run, and the listener's
 * answers arrive in the session's controls.
 */
using morvel.codec;
using morvel.endpoint;
using morvel.peer;
using VantorLib.Net;

namespace Vantor.Tests.net;

/// <summary>The scripts' side of views: the program's view packages in the connector's sessions, listeners and controls from Lua.</summary>
public sealed class ViewScriptTests : NetTestBase
{
    public ViewScriptTests()
    {
        // Lets scripts use the view types of this assembly, such as CoinView with the Spend that
        // the listener calls.
        Lua.RegisterAssembly(typeof(CoinView).Assembly);
    }

    private void Connect(GameServerPeer peer)
    {
        Lua.DoString($"""
            engine:open()
            conn = VantorLib.Net.MorvelEngine.connect(Login({peer.EndPoint.Port}), Adapter())
            conn:open()
            """);
        FramesUntilEvent("connected");
    }

    [Fact]
    public void A_script_listens_to_a_view_reads_the_event_and_sends_a_control_and_a_text()
    {
        GameViewPackages.Register(new CoinViews());
        var peer = NewPeer();
        Connect(peer);
        var s = peer.waitForSession(1, Timeout)!;
        Assert.True(s.login!.pvids.ContainsKey(7), "the login announces the package's provider");

        // The listener runs later, during a frame, so it leaves the event's parts in the global
        // got for C# to read. It answers a value of 5 with Spend(4).
        Lua.DoString("""
            local m = morvel.endpoint.Endpoint.getDefaultEndpointManager()
            view = m:getViewContext(7, morvel.endpoint.ViewContextKind.Static):getSessionOrGlobalView(1)
            unregister = view:registerListener(function(e)
                got = { tostring(e.view), e.sessionid, e.fieldname, e.value, e.type == morvel.endpoint.ViewChangedType.NEW, tostring(e) }
                view:Spend(e.value - 1)
                view:sendMessage('spent')
            end)
            """);
        s.sendViewData(7, 1, ViewRecords.whole(0, 5));
        FramesUntil(() => s.controls.Count == 2, "the control and the text at the peer");

        // Unpacking turns Lua's got[1] into index 0 here, so the value, got[4] in Lua, is got[3]
        // below.
        var got = Lua.DoString("return table.unpack(got)");
        Assert.Equal("[class = CoinView ProviderId = 7 classindex = 1]", got[0]);
        Assert.Equal(s.sessionid, Convert.ToInt64(got[1], System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(("coins", true), (got[2], got[4]));
        Assert.Equal(5L, Convert.ToInt64(got[3], System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal("[class = CoinView ProviderId = 7 classindex = 1] " + s.sessionid + " coins 5 NEW", got[5]);

        Assert.True(s.controls.TryTake(out var spend));
        var back = new Spend(null, 0);
        // Unmarshalling overwrites the zero given to the constructor; the amount is then 4, from 5
        // - 1.
        back.unmarshal(OctetsStream.wrap(spend.controlparameter));
        Assert.Equal((7, (short)1, (byte)2, 4), (spend.providerid, spend.classindex, spend.controlindex, back.amount));
        Assert.True(s.controls.TryTake(out var text));
        // A text travels among the controls with the index 255 and comes second because the
        // listener sent it after Spend.
        Assert.Equal((255, "spent"), (text.controlindex, text.stringdata));

        // The action registerListener gave back unregisters from Lua too.
        Lua.DoString("unregister()");
        s.sendViewData(7, 1, ViewRecords.whole(0, 9));
        // The text follows the view data in the same session, so once it arrives a listener still
        // registered would already have set got[4] to 9 and sent more controls.
        s.sendText("mark");
        FramesUntilEvent("message:1:mark");
        Assert.Equal(5L, Convert.ToInt64(Lua.DoString("return got[4]")[0], System.Globalization.CultureInfo.InvariantCulture));
        Assert.Empty(s.controls);
    }

    [Fact]
    public void Without_packages_the_connector_asks_for_no_generated_views_and_a_provider_registers_once()
    {
        var peer = NewPeer();
        Connect(peer);
        Assert.Equal([100], peer.waitForSession(1, Timeout)!.login!.pvids.Keys);

        GameViewPackages.Register(new CoinViews());
        // The second package is a new object, so the refusal goes by the provider number and not
        // by identity.
        var e = Assert.Throws<ArgumentException>(() => GameViewPackages.Register(new CoinViews()));
        Assert.Contains("provider 7", e.Message);
        Assert.Single(GameViewPackages.packages);
    }
}

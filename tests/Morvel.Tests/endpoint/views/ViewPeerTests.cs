/*
 * Runs views in a logged-in session against a game-server peer in the same process. Session starts
 * the pair with the view classes of provider 7. Tests then push view messages from the peer, wait
 * with Settle until the client has handled them, and compare the view's calls and change events
 * with the peer's own record of the session. Other tests send controls and texts the opposite way,
 * or check that bad data ends the session.
 */
using morvel.codec;
using morvel.endpoint;
using morvel.endpoint.providerendpoint;
using morvel.peer;
using morvel.providerendpoint;
using Morvel.Tests.transport;
using Morvel.Tests.util;

namespace Morvel.Tests.endpoint.views;

/// <summary>Views of a real session against the game-server peer.</summary>
// The engine and the trace are process-wide.
[Collection(TraceCollection.Name)]
public sealed class ViewPeerTests : SessionFixture
{
    private readonly List<string> _events = new();

    private (SessionRecorder, PeerSession) Session(PeerOptions? options = null)
    {
        var peer = NewPeer(options);
        return LoggedIn(peer, NewBuilder(peer).staticViewClasses(new TestViews()));
    }

    // Messages are handled in order: once the text is through, so is everything sent before it.
    private static void Settle(SessionRecorder r, PeerSession s, string mark)
    {
        s.sendText(mark);
        r.WaitFor("text:" + mark);
    }

    private static ViewContext Context(SessionRecorder r) => r.manager!.getViewContext(7, ViewContextKind.Static)!;

    private void Record(ViewChangedEvent e)
    {
        // One line per change: session id, field name, kind of change and value.
        lock (_events)
            _events.Add(e.sessionid + " " + e.fieldname + " " + e.type + " " + e.value);
    }

    /// <summary>
    /// Three ways to be wrong: class 3 is not registered, the number at index 0 needs 4 bytes but
    /// gets 2, and ScoreView has no variable with index 5.
    /// </summary>
    [Theory]
    [InlineData(3, 0, "", "unknown view class pvid = 7 classindex = 3")]
    [InlineData(1, 0, "0001", "view data too short: 2 bytes for a 4-byte number")]
    [InlineData(1, 5, "00000001", "view \"[class = ScoreView ProviderId = 7 classindex = 1]\" lost var index = \"5\"")]
    public Task Bad_view_data_is_traced_and_closes_the_session(short classindex, byte index, string data, string text) => Watchdog.Run(() =>
    {
        var (r, s) = Session();
        // An empty string means no record at all, which is enough for an unknown class to fail.
        List<ViewVariableData> records = data.Length == 0 ? [] : [ViewRecords.whole(index, new Octets(Convert.FromHexString(data)))];
        s.sendSync(new SyncViewToClients(7, [s.sessionid], classindex, 0, SyncViewToClients.DT_VIEW_DATA, records, new(), ""));
        // Waits for the end of the session before looking at the trace, so the failure has been
        // written by then.
        r.WaitFor("uninit");
        Assert.Contains(trace.Texts, t => t.Contains(text, StringComparison.Ordinal));
        Assert.True(s.waitClosed(Bounded.Timeout));
    });

    private sealed class BrokenViews : View.StaticManager
    {
        public int getProviderId() => 8;

        public IDictionary<short, Type> getClasses() => new Dictionary<short, Type> { [0] = typeof(UnmakeableView) };
    }

    [Fact]
    public Task A_view_class_that_cannot_be_made_fails_the_login_naming_the_class() => Watchdog.Run(() =>
    {
        var peer = NewPeer();
        // Started without waiting for a login, since this one ends in "abort".
        var r = Start(NewBuilder(peer).staticViewClasses(new BrokenViews()));
        r.WaitFor("abort");
        Assert.Contains(trace.Texts, t => t.Contains("view class " + typeof(UnmakeableView).FullName + " is not a concrete view class", StringComparison.Ordinal));
    });

    [Fact]
    public Task A_temporary_view_opens_follows_its_members_and_closes() => Watchdog.Run(() =>
    {
        var (r, s) = Session();
        // The call list is static and may hold lines from earlier tests.
        RoomView.calls.Take();
        // Session 11 brings only a deletion, yet it counts as a member: both the view and the peer
        // list 10 and 11.
        s.openTemporaryView(7, 2, 5, [new(10, ViewRecords.whole(0, "ten")), new(11, ViewRecords.delete(0))], ViewRecords.whole(0, "mine"));
        Settle(r, s, "opened");
        var room = Context(r).findTemporaryView(2, 5)!;
        Assert.Equal(["[class = RoomView ProviderId = 7 classindex = 2 instanceindex = 5] open 10,11"], RoomView.calls.Take());
        Assert.Equal([10L, 11L], s.temporaryView(7, 2, 5)!.members);

        // Registered after the opening, so the values "ten" and "mine" raise no event here, but
        // they are the reason the next changes are REPLACE.
        room.registerListener(Record);
        s.sendTemporaryData(7, 2, 5, [new(10, ViewRecords.whole(0, "TEN"))], ViewRecords.whole(0, "MINE"));
        s.attachTemporaryView(7, 2, 5, [new(12, ViewRecords.whole(0, "twelve"))]);
        s.detachTemporaryView(7, 2, 5, 10, 4);
        Settle(r, s, "changed");
        long own = s.sessionid;
        // The session's own record comes before those of the members. Session 12 had no title, so
        // its first value is NEW. Detaching 10 adds no change event.
        Assert.Equal([own + " title REPLACE MINE", "10 title REPLACE TEN", "12 title NEW twelve"], _events);
        Assert.Equal(["[class = RoomView ProviderId = 7 classindex = 2 instanceindex = 5] attach 12",
            "[class = RoomView ProviderId = 7 classindex = 2 instanceindex = 5] detach 10 4"], RoomView.calls.Take());
        // The peer keeps its own member list: 10 and 11, plus 12, minus 10.
        Assert.Equal([11L, 12L], s.temporaryView(7, 2, 5)!.members);

        // A text from the room reaches the peer with the room's instance.
        room.sendMessage("hello room");
        Assert.True(s.controls.TryTake(out var text, Bounded.Timeout));
        Assert.Equal((7, 2, 5, SendControlToServer.TEXT_CONTROL_INDEX, "hello room"), (text.providerid, text.classindex, text.instanceindex, text.controlindex, text.stringdata));

        s.closeTemporaryView(7, 2, 5);
        Settle(r, s, "closed");
        Assert.Equal(["[class = RoomView ProviderId = 7 classindex = 2 instanceindex = 5] close"], RoomView.calls.Take());
        Assert.Null(Context(r).findTemporaryView(2, 5));
        Assert.Null(s.temporaryView(7, 2, 5));
        Close(r);
        r.WaitFor("uninit");
    });

    [Fact]
    public Task A_control_reaches_the_peer_which_decodes_it_and_drops_one_for_a_view_it_lacks() => Watchdog.Run(() =>
    {
        var dropped = new List<string>();
        var seen = new List<int>();
        var options = new PeerOptions
        {
            log = t =>
            {
                lock (dropped)
                    dropped.Add(t);
            },
            onControl = (_, c) =>
            {
                // Made without a view, because it only serves to decode the parameter bytes.
                var add = new ScoreView.AddControl(null, 0);
                add.unmarshal(OctetsStream.wrap(c.controlparameter));
                lock (seen)
                    seen.Add(add.amount);
            },
        };
        var (r, s) = Session(options);
        var view = (ScoreView)Context(r).getSessionOrGlobalView(1)!;

        // The peer has not shown the session this view yet.
        main.Run(() => view.Add(3));
        // The drop must have happened before the view is shown. Otherwise the first control could
        // arrive after the view data and be accepted.
        Assert.True(SpinWait.SpinUntil(() =>
        {
            lock (dropped)
                return dropped.Count == 1;
        }, Bounded.Timeout), "the control was not dropped");
        // From here on the peer counts the view as shown, and controls for it are let through.
        s.sendViewData(7, 1, ViewRecords.whole(0, 100));
        Settle(r, s, "shown");
        main.Run(() => view.Add(10));
        Assert.True(s.controls.TryTake(out var c, Bounded.Timeout));
        Assert.Equal((7, 0L, (short)1, 0, (byte)4, ""), (c.providerid, c.sessionid, c.classindex, c.instanceindex, c.controlindex, c.stringdata));
        // Only the accepted control reached onControl; the dropped amount 3 is missing.
        Assert.Equal([10], seen);
        Assert.Equal(["control 4 for a view the session lacks: provider 7 class 1 instance 0, dropped"], dropped);
        // The peer stores the variable in marshalled form, so the expected value is the encoded
        // 100.
        Assert.Equal(new OctetsStream().marshal(100).getBytes(), s.view(7, 1)!.value(0));

        // A deletion clears the peer's copy of the variable while the view itself stays.
        s.sendViewData(7, 1, ViewRecords.delete(0));
        Assert.Null(s.view(7, 1)!.value(0));
        Close(r);
        r.WaitFor("uninit");
    });

    [Fact]
    public Task The_peer_caps_the_open_temporary_views_of_a_session() => Watchdog.Run(() =>
    {
        var (r, s) = Session(new PeerOptions { maxTemporaryViews = 2 });
        s.openTemporaryView(7, 2, 1, []);
        s.openTemporaryView(7, 2, 2, []);
        // Opening instance 2 again takes no new place under the cap of 2. Instance 3 is refused
        // until instance 1 is closed.
        s.openTemporaryView(7, 2, 2, []);
        Assert.Throws<InvalidOperationException>(() => s.openTemporaryView(7, 2, 3, []));
        s.closeTemporaryView(7, 2, 1);
        s.openTemporaryView(7, 2, 3, []);
        // Instance 1 is closed by now, so the peer refuses to send data for it.
        Assert.Throws<InvalidOperationException>(() => s.sendTemporaryData(7, 2, 1, []));
        Close(r);
        r.WaitFor("uninit");
    });
}

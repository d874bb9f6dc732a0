/*
 * Runs dynamic views end to end: a game-server peer hands out variant definitions at login, the
 * client builds views from them, and view data, controls and messages travel between the two. A
 * test sets the definitions in PeerOptions before the peer is made, logs in, registers listeners
 * or handlers, has the peer send, and then uses Settle to wait until the client has handled it
 * all. Events gathered by Record and calls queued by RoomHandler are then compared as text.
 */
using System.Collections.Concurrent;
using morvel.codec;
using morvel.defines;
using morvel.endpoint;
using morvel.endpoint.providerendpoint;
using morvel.endpoint.variant;
using morvel.peer;
using morvel.providerendpoint;
using Morvel.Tests.transport;
using Morvel.Tests.util;
using static Morvel.Tests.endpoint.variant.LobbyDefines;

namespace Morvel.Tests.endpoint.variant;

/// <summary>Dynamic views of a real session against the game-server peer, which declares them in the login reply.</summary>
// The engine and the trace are process-wide.
[Collection(TraceCollection.Name)]
public sealed class DynamicViewPeerTests : SessionFixture
{
    private readonly LobbyDefines _lobby = new();
    private readonly List<string> _events = [];

    /// <summary>
    /// The definitions must be in the options before login, since the client receives them in the
    /// login reply. The result pairs the client's recorder with the peer's end of the same session.
    /// </summary>
    private (SessionRecorder, PeerSession) Session(PeerOptions? options = null)
    {
        options ??= new PeerOptions();
        options.variantdefines[Pvid] = _lobby.defines;
        var peer = NewPeer(options);
        return LoggedIn(peer);
    }

    // Messages are handled in order: once the text is through, so is everything sent before it.
    private static void Settle(SessionRecorder r, PeerSession s, string mark)
    {
        s.sendText(mark);
        r.WaitFor("text:" + mark);
    }

    private static VariantManager Manager(SessionRecorder r) => VariantManager.getInstance(r.manager, Pvid)!;

    /// <summary>
    /// Listeners can be called on another thread than the test's, so the list is touched under its
    /// lock.
    /// </summary>
    private void Record(VariantViewChangedEvent e)
    {
        lock (_events)
            _events.Add(e.sessionid + " " + e.fieldname + " " + e.type + " " + e.value);
    }

    /// <summary>
    /// Hands out a copy, so that an assertion can walk it while further events arrive.
    /// </summary>
    private List<string> Events()
    {
        lock (_events)
            return [.. _events];
    }

    [Fact]
    public Task The_login_replys_definitions_make_views_that_follow_the_peer_and_send_controls_it_decodes() => Watchdog.Run(() =>
    {
        var (r, s) = Session();
        var status = Manager(r).getSessionOrGlobalView("lobby.Status")!;
        // Registering before the peer sends anything is what lets the first values show up as NEW
        // events.
        status.registerListener(Record);
        s.sendViewData(Pvid, 0,
            _lobby.status.whole("online", Variant.create(3)),
            _lobby.status.whole("motd", Variant.create("welcome, guest")),
            _lobby.status.field("arena", "name", Variant.create("Dune")),
            _lobby.status.field("arena", "round", Variant.create(1)),
            _lobby.status.commit("arena"),
            _lobby.status.whole("cheers", Variant.create(0)));
        Settle(r, s, "shown");
        long own = s.sessionid;
        // The second field record finds the structure the first one made: the gathered type is REPLACE.
        Assert.Equal([own + " online NEW 3", own + " motd NEW welcome, guest", own + " arena REPLACE [(name,Dune)(round,1)]", own + " cheers NEW 0"], Events());

        // The argument's fields are matched by name to the control's declared structure, so
        // "times" must be spelled as declared.
        var arg = Variant.createStruct();
        arg.setValue("times", Variant.create(2));
        main.Run(() => status.sendControl("cheer", arg));
        // The control crosses the connection asynchronously, so the wait is bounded instead of
        // expecting it to be there at once.
        Assert.True(s.controls.TryTake(out var c, Bounded.Timeout));
        var (name, read) = _lobby.status.readControl(c);
        Assert.Equal(("cheer", 2), (name, read.getInt32("times")));
        Assert.Equal((Pvid, (short)0, 0), (c.providerid, c.classindex, c.instanceindex));
        Close(r);
        r.WaitFor("uninit");
    });

    [Fact]
    public Task Hand_assembled_records_read_as_the_hand_assembled_declarations_say() => Watchdog.Run(() =>
    {
        // No marshal method on either side: the declarations and the records are written out byte by byte.
        var defines = new VariantDefines(
            new Dictionary<int, string> { [5] = "hand", [6] = "n", [7] = "tags" },
            [],
            [new VariantViewDefine(new VariantNameIds([5]), 9, false,
                [new VariantViewVariableDefine(6, VariantDefines.BASE_TYPE_LONG, 0, 0, false), new VariantViewVariableDefine(7, VariantDefines.BASE_TYPE_VECTOR, 0, VariantDefines.BASE_TYPE_STRING, false)],
                [], [])]);
        var options = new PeerOptions();
        // Provider 301 is not the one Session fills in, so this test prepares its options and logs
        // in by itself.
        options.variantdefines[301] = defines;
        var (r, s) = LoggedIn(NewPeer(options));
        var view = VariantManager.getInstance(r.manager, 301)!.getSessionOrGlobalView("hand")!;
        view.registerListener(Record);
        // The first record is a big-endian signed eight-byte value, FF…FE, hence -2. The second is
        // a count of 2, then length 1 with 78 ("x") and length 2 with 7979 ("yy"). Variable
        // indices 0 and 1 follow the order of the definitions above, and 9 is the class index
        // declared there.
        s.sendSync(new SyncViewToClients(301, [s.sessionid], 9, 0, SyncViewToClients.DT_VIEW_DATA,
            [new ViewVariableData(0, 0x80, Hex("FFFFFFFFFFFFFFFE"), new()), new ViewVariableData(1, 0x80, Hex("02" + "0178" + "027979"), new())], new(), ""));
        Settle(r, s, "hand");
        long own = s.sessionid;
        Assert.Equal([own + " n NEW -2", own + " tags NEW [x,yy,]"], Events());
        Variant? tags = null;
        view.visitField("tags", v => tags = v);
        // The printed elements alone do not show the container kind, so the declaration is checked
        // for Vector as well.
        Assert.Equal(VariantType.Vector, tags!.makeDeclaration().getType());
        Close(r);
        r.WaitFor("uninit");
    });

    /// <summary>
    /// Turns handler callbacks into text the test can wait for. The callbacks and the test use
    /// different threads, hence the blocking collection and the volatile flag.
    /// </summary>
    private sealed class RoomHandler(MainThread main) : TemporaryViewHandler
    {
        public readonly BlockingCollection<string> calls = new();
        public volatile bool offMain;

        /// <summary>
        /// The flag is set before the call is queued, so a test that has taken the call also sees
        /// the flag.
        /// </summary>
        private void Add(string call)
        {
            if (!main.IsCurrent)
                offMain = true;
            calls.Add(call);
        }

        /// <summary>
        /// The ids are sorted so that the text does not depend on the order of the collection.
        /// </summary>
        public void onOpen(VariantView view, ICollection<long> sessionids) => Add(view + " open " + string.Join(",", sessionids.Order()));

        public void onClose(VariantView view) => Add(view + " close");

        public void onAttach(VariantView view, long sessionid) => Add(view + " attach " + sessionid);

        public void onDetach(VariantView view, long sessionid, int reason) => Add(view + " detach " + sessionid + " " + reason);
    }

    [Fact]
    public Task A_temporary_dynamic_view_tells_its_handler_and_follows_its_members() => Watchdog.Run(() =>
    {
        var (r, s) = Session();
        var handler = new RoomHandler(main);
        // The handler has to be in place before the view opens, or the open call would have nobody
        // to go to.
        Manager(r).setTemporaryViewHandler("lobby.Room", handler);
        s.openTemporaryView(Pvid, 1, 5, [new(10, _lobby.room.whole("score", Variant.create(1)))], _lobby.room.whole("title", Variant.create("duel")));
        Settle(r, s, "opened");
        const string room = "[view = lobby.Room ProviderId = 300 classindex = 1 instanceindex = 5]";
        Assert.True(handler.calls.TryTake(out var open, Bounded.Timeout));
        Assert.Equal(room + " open 10", open);
        var face = Manager(r).findTemporaryView("lobby.Room", 5)!;
        // The listener joins after the opening, so the initial score and title are missing from
        // the events checked below.
        face.registerListener(Record);

        s.attachTemporaryView(Pvid, 1, 5, [new(11, _lobby.room.whole("score", Variant.create(2)))]);
        // Member 10 leaves with reason 3. The handler hears of it, but no variable event is
        // raised, which is why the events below hold member 11's score alone.
        s.detachTemporaryView(Pvid, 1, 5, 10, 3);
        Settle(r, s, "moved");
        Assert.Equal(["11 score NEW 2"], Events());
        Assert.True(handler.calls.TryTake(out var attach, Bounded.Timeout));
        Assert.True(handler.calls.TryTake(out var detach, Bounded.Timeout));
        Assert.Equal([room + " attach 11", room + " detach 10 3"], [attach, detach]);
        Variant? score = null;
        face.visitField("score", v => score = v);
        // Member values are shown as a map keyed by session id as a long; with 10 detached, 11
        // remains.
        Assert.Equal([Variant.create(11L)], score!.getMapValue().Keys);

        // A text message travels as a control too, told apart by the reserved index, with its text
        // in stringdata instead of the parameter bytes.
        main.Run(() => face.sendMessage("gg"));
        Assert.True(s.controls.TryTake(out var text, Bounded.Timeout));
        Assert.Equal((Pvid, (short)1, 5, SendControlToServer.TEXT_CONTROL_INDEX, "gg"), (text.providerid, text.classindex, text.instanceindex, text.controlindex, text.stringdata));

        s.closeTemporaryView(Pvid, 1, 5);
        Settle(r, s, "closed");
        Assert.True(handler.calls.TryTake(out var close, Bounded.Timeout));
        Assert.Equal(room + " close", close);
        Assert.Null(Manager(r).findTemporaryView("lobby.Room", 5));
        // Checked after the close call has been taken, so that open, attach, detach and close are
        // all covered.
        Assert.False(handler.offMain, "a handler ran off the main thread");
        Close(r);
        r.WaitFor("uninit");
    });

    [Fact]
    public Task Refused_definitions_end_the_session_through_abort_naming_the_fault() => Watchdog.Run(() =>
    {
        var options = new PeerOptions();
        // The name table is empty while the view and its variable refer to name id 1, so the
        // client cannot resolve the definitions.
        options.variantdefines[Pvid] = new VariantDefines(new(), [], [new VariantViewDefine(new VariantNameIds([1]), 0, false,
            [new VariantViewVariableDefine(1, VariantDefines.BASE_TYPE_INT, 0, 0, false)], [], [])]);
        // Start is used instead of LoggedIn because this login does not succeed; the test waits
        // for the abort event.
        var r = Start(NewBuilder(NewPeer(options)));
        r.WaitFor("abort");
        Assert.DoesNotContain("added", r.Events);
        Assert.Contains(trace.Texts, t => t.Contains("lost name id = 1", StringComparison.Ordinal));
    });

    [Fact]
    public Task Bad_view_data_is_traced_and_closes_the_session() => Watchdog.Run(() =>
    {
        var (r, s) = Session();
        // Index 0x85 is read as an unsigned byte, which is why the trace reports 133.
        s.sendSync(new SyncViewToClients(Pvid, [s.sessionid], 0, 0, SyncViewToClients.DT_VIEW_DATA, [new ViewVariableData(0x85, 0, new(), new())], new(), ""));
        r.WaitFor("uninit");
        Assert.Contains(trace.Texts, t => t.Contains("view \"morvel.endpoint.variant.DynamicViewImpl\" lost var index = \"133\"", StringComparison.Ordinal));
        // The peer must see the connection end too, not just the client's own teardown.
        Assert.True(s.waitClosed(Bounded.Timeout));
    });
}

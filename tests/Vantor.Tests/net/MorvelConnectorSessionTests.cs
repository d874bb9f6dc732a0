/*
 * Drives Lua connectors through whole sessions against a game server peer on the loopback, and
 * compares what the adapter recorded, what was logged and what the peer saw. A test issues calls
 * in a Lua chunk and then runs frames until an expected event shows up, because the session's
 * callbacks reach the scripts through a queue that the engine drains in its frames. The Lua
 * globals engine, conn and events carry the state from one chunk to the next. The usual order is
 * engine:open, connect, conn:open, then frames; the tests that break this order do so to pin what
 * happens then.
 */
using morvel.peer;
using Platform;
using VantorLib.Net;

namespace Vantor.Tests.net;

/// <summary>Sessions of Lua adapters against the loopback game server, driven by frames of the headless host.</summary>
public sealed class MorvelConnectorSessionTests : NetTestBase
{
    /// <summary>
    /// Both strings are spliced into the chunk as Lua source. A login must therefore bring its own
    /// leading comma, such as ", 'bob'", and an empty one leaves Login its defaults 'u' and 't'.
    /// </summary>
    private void OpenAndConnect(int port, string adapter = "Adapter()", string login = "")
    {
        Lua.DoString($"""
            engine:open()
            conn = VantorLib.Net.MorvelEngine.connect(Login({port}{login}), {adapter})
            conn:open()
            """);
    }

    /// <summary>
    /// Waits for both ends: the event proves the adapter's side, waitLoggedIn the peer's, so a
    /// caller may use the returned session at once.
    /// </summary>
    private PeerSession LoggedIn(GameServerPeer peer)
    {
        OpenAndConnect(peer.EndPoint.Port);
        FramesUntilEvent("connected");
        var s = peer.waitForSession(1, Timeout);
        Assert.NotNull(s);
        Assert.True(s.waitLoggedIn(Timeout));
        return s;
    }

    [Fact]
    public void A_session_logs_in_echoes_a_text_and_ends_on_close_then_the_engine_closes()
    {
        var options = PeerOptions.Echo();
        // This text comes back as the first message of the session, "message:1:defs"; where a test
        // leaves it unset, that message is "message:1:" with nothing after it.
        options.scriptdefines = "defs";
        var peer = NewPeer(options);
        var s = LoggedIn(peer);

        Lua.DoString("conn:send('hello')");
        FramesUntilEvent("message:1:hello");
        // Take blocks until a text is there, so the token bounds the wait and a lost text fails
        // the test instead of hanging it.
        Assert.Equal("hello", s.texts.Take(new CancellationTokenSource(Timeout).Token));
        Lua.DoString("conn:close()");
        FramesUntilEvent("message:2:");

        Assert.Equal(["sender", "message:1:defs", "connected", "message:1:hello", "disconect", "message:2:"], Events);
        Assert.Equal(100, s.scriptProvider);
        var log = Messages;
        Assert.Contains("server is:127.0.0.1 port is:" + peer.EndPoint.Port, log);
        // Only lines with the prefix are kept, so other log output can't upset the exact sequence.
        Assert.Equal(
            ["MorvelEndPoint onManagerInitialized", "MorvelEndPoint onSocketConnected", "MorvelEndPoint onKeyExchangeDone",
             "MorvelEndPoint onTransportAdded", "MorvelEndPoint onTransportRemoved", "MorvelEndPoint onManagerUninitialized"],
            log.Where(l => l.StartsWith("MorvelEndPoint ", StringComparison.Ordinal)));

        Lua.DoString("closed = false; engine:close(function() closed = true end)");
        // The callback comes back through the frames, so the flag has to be polled while they run.
        FramesUntil(() => Lua.GetGlobal<bool>("closed"), "the engine's close");
        Assert.False(NetEngine.enabled);
    }

    [Fact]
    public void Send_before_login_and_after_the_end_drops_the_text_with_a_warning_that_never_shows_it()
    {
        var peer = NewPeer();
        // The first send comes before conn:open, the second after the close was reported, so
        // neither has a live session to go to.
        Lua.DoString($"""
            engine:open()
            conn = VantorLib.Net.MorvelEngine.connect(Login({peer.EndPoint.Port}), Adapter())
            conn:send('secret-before')
            conn:open()
            """);
        FramesUntilEvent("connected");
        Lua.DoString("conn:close()");
        FramesUntilEvent("message:2:");
        Lua.DoString("conn:send('secret-after')");

        var warnings = LogsOf(LogType.Warning);
        Assert.Contains(MorvelConnector.SendBeforeLoginWarning, warnings);
        // Only the start is compared, as more text may follow the constant; the check for "secret"
        // below covers that tail too.
        Assert.Contains(warnings, w => w.StartsWith(MorvelConnector.SendFailedWarning, StringComparison.Ordinal));
        Assert.DoesNotContain(Messages, m => m.Contains("secret", StringComparison.Ordinal));
        Assert.Empty(peer.sessions[0].texts);
    }

    [Fact]
    public void Open_after_the_end_starts_a_new_session_with_the_same_login_and_adapter()
    {
        var peer = NewPeer();
        LoggedIn(peer);
        Lua.DoString("conn:close()");
        FramesUntilEvent("message:2:");
        // The adapter looks up the global events at each call, so the old adapter records into the
        // new table. Without the reset, the "connected" of the first session would end the next
        // wait at once.
        Lua.DoString("events = {} conn:open()");
        FramesUntilEvent("connected");
        Lua.DoString("conn:send('again')");
        FramesUntilEvent("message:1:again");

        Assert.Equal(["sender", "message:1:", "connected", "message:1:again"], Events);
        Assert.Equal(2, peer.sessions.Count);
        Assert.Equal("u", peer.sessions[1].login!.username);
    }

    [Fact]
    public void A_kick_reports_its_error_and_becomes_the_close_reason_in_decimal()
    {
        var s = LoggedIn(NewPeer());

        s.kick(3009);
        FramesUntilEvent("message:2:3009");

        // The last four events are enough here; the sender and the first message come before them,
        // as in any login with this adapter.
        Assert.Equal(["connected", "error:0,3009", "disconect", "message:2:3009"], Events[^4..]);
        Assert.Equal([""], ErrorTexts);
    }

    [Fact]
    public void A_refused_login_reports_the_error_with_an_empty_text_then_aborts()
    {
        var options = new PeerOptions();
        // Login sends the token 't' for user 'u', which does not match this entry, so the peer
        // refuses it.
        options.accounts["u"] = "other";
        OpenAndConnect(NewPeer(options).EndPoint.Port);
        FramesUntilEvent("abort");

        Assert.Equal(["error:1,1002", "abort"], Events);
        Assert.Equal([""], ErrorTexts);
        Assert.Contains("MorvelEndPoint onErrorOccured 1,1002,", Messages);
    }

    [Fact]
    public void A_connect_failure_aborts()
    {
        OpenAndConnect(RefusedPort());
        FramesUntilEvent("abort");
        // The wait above ends at the first abort; these frames give a late error or a second abort
        // time to show up.
        FramesForAWhile();

        Assert.Equal(["abort"], Events);
    }

    [Fact]
    public void An_adapter_without_onsender_fails_the_login_the_connection_closes_and_onabort_follows()
    {
        var peer = NewPeer();
        // The nil tag leaves the events without a prefix, and the second argument removes that
        // function from the adapter table.
        OpenAndConnect(peer.EndPoint.Port, "Adapter(nil, 'onsender')");
        FramesUntilEvent("abort");

        Assert.Equal(["abort"], Events);
        Assert.True(peer.waitForSession(1, Timeout)!.waitClosed(Timeout));
    }

    [Fact]
    public void Close_before_the_session_reported_its_initialisation_does_nothing()
    {
        var peer = NewPeer();
        // The initialisation comes through the queue, so it cannot have run within this chunk.
        Lua.DoString($"""
            engine:open()
            conn = VantorLib.Net.MorvelEngine.connect(Login({peer.EndPoint.Port}), Adapter())
            conn:open()
            conn:close()
            """);
        // Reaching this event shows that the early close left the session going; the peer's
        // isClosed confirms it from the other end.
        FramesUntilEvent("connected");

        Assert.Equal(["sender", "message:1:", "connected"], Events);
        Assert.False(peer.sessions[0].isClosed);
    }

    [Fact]
    public void A_start_with_the_engine_closed_reports_only_at_the_next_open_and_a_failing_onerror_reaches_the_log()
    {
        // Both connectors are made while the engine is open but opened only after it has closed.
        // The tag marks the first one's events with "a:". The replaced onerror of the second
        // records nothing and throws, so Events can hold only the first one's error.
        Lua.DoString("""
            engine:open()
            a = VantorLib.Net.MorvelEngine.connect(Login(1), Adapter('a'))
            local bad = Adapter('bad')
            function bad:onerror() error('adapter broke') end
            b = VantorLib.Net.MorvelEngine.connect(Login(1), bad)
            closed = false
            engine:close(function() closed = true end)
            """);
        FramesUntil(() => Lua.GetGlobal<bool>("closed"), "the engine's close");
        Assert.False(NetEngine.enabled);

        Lua.DoString("a:open() b:open()");
        FramesForAWhile();
        // The closed engine is disabled and drains nothing, so the two failures stay queued until
        // the next open.
        Assert.Empty(Events);

        Lua.DoString("engine:open()");
        FramesUntilEvent("a:error:2,0");
        FramesUntil(() => Logs.Any(l => l.Type == LogType.Exception && l.Message.Contains("adapter broke", StringComparison.Ordinal)), "the failing onerror in the log");

        Assert.Equal(["a:error:2,0"], Events);
        Assert.Contains("engine is not running!", Assert.Single(ErrorTexts), StringComparison.Ordinal);
        Assert.Contains(Messages, m => m.StartsWith("MorvelEndPoint onErrorOccured 2,0,engine is not running!", StringComparison.Ordinal));
        Assert.True(NetEngine.enabled);
    }

    [Fact]
    public void Opening_an_open_engine_raises_to_the_script()
    {
        // pcall takes the function and its self argument separately and returns false and the
        // error; select(2, ...) drops the false.
        var result = Lua.DoString("engine:open() return select(2, pcall(engine.open, engine))")[0] as string;

        Assert.Contains("engine is not closed!", result, StringComparison.Ordinal);
    }
}

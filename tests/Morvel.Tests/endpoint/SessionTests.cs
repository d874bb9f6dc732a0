/*
 * Runs whole client sessions against the peer and checks the exact order of listener and script
 * callbacks. The tests cover login, texts, tunnels, kicks, keep-alive, failures at each stage, the
 * choice of the default manager, and closing the session, its transport or the engine. A typical
 * test logs in, acts from one side, waits for "uninit" and compares the tail of the event list.
 * Timeouts run on the fake clock, which a test moves only once the timer it means to fire is
 * armed.
 */
using System.Net;
using System.Numerics;
using System.Security.Cryptography;
using morvel.codec;
using morvel.defines;
using morvel.endpoint;
using morvel.endpoint.switcherendpoint;
using morvel.net;
using morvel.peer;
using morvel.util;
using Morvel.Tests.transport;
using Morvel.Tests.util;

namespace Morvel.Tests.endpoint;

// The engine, the main-thread queue, the keep-alive clock and the trace are process-wide.
[Collection(TraceCollection.Name)]
public class SessionTests : SessionFixture
{
    public static TheoryData<bool, bool, string> Compression() => new()
    {
        { true, true, "defs" },
        { false, false, "defs" },
        { true, false, "" },
        { false, true, "" },
    };

    [Theory]
    [MemberData(nameof(Compression))]
    public Task Login_with_scripts_texts_both_ways_and_close(bool s2c, bool c2s, string defs) => Watchdog.Run(() =>
    {
        var peer = NewPeer(new PeerOptions { s2cCompress = s2c, c2sCompress = c2s, scriptdefines = defs });
        var (r, s) = LoggedIn(peer);

        // A normal login records these six events. The text check near the end skips them, so that
        // the empty or "defs" start text is not counted.
        Assert.Equal(["init", "connected", "keyx", "sender", "text:" + defs, "added"], r.Events);
        var m = r.manager!;
        Assert.Equal(s.sessionid, m.getSessionID());
        Assert.Same(m, Endpoint.getDefaultEndpointManager());
        var login = s.login!;
        Assert.Equal(("u", "t", "pc"), (login.username, login.token, login.platflag));
        Assert.Equal(new Dictionary<int, byte> { [ScriptProvider] = SessionType.ST_SCRIPT }, login.pvids);
        Assert.Equal(IPAddress.Loopback.GetAddressBytes(), login.report_ip.getBytes());
        // The port is reported as a signed 16-bit number, so the peer's view must be cast alike:
        // port 50000 compares as -15536.
        Assert.Equal(unchecked((short)s.remote.Port), login.report_port);
        Assert.Equal(ScriptProvider, s.scriptProvider);

        s.sendText("hello");
        r.WaitFor("text:hello");
        // A null answer means the text was accepted; after the close the same sender returns a
        // non-null one.
        Assert.Null(r.sender!.send("abc"));
        Assert.True(s.texts.TryTake(out var text, Bounded.Timeout));
        Assert.Equal("abc", text);
        // A text of another provider and an empty one do not reach the scripts.
        s.sendSync(new(7, [], 0, 0, 0, new(), new(), "other"));
        s.sendSync(new(ScriptProvider, [], 0, 0, 0, new(), new(), ""));
        // Texts keep their order, so once "last" has arrived the two before it have been passed
        // over and are not merely late.
        s.sendText("last");
        r.WaitFor("text:last");

        Close(r);
        var events = r.WaitFor("uninit");
        // Closing tells the listener of the removal first, then unloads the scripts, and reports
        // "uninit" last.
        Assert.Equal(["removed", "unload:", "uninit"], events[^3..]);
        Assert.Equal(["text:hello", "text:last"], events.Skip(6).Where(e => e.StartsWith("text:", StringComparison.Ordinal)));
        Assert.False(r.offMainThread);
        Assert.Null(Endpoint.getDefaultEndpointManager());
        Assert.True(s.waitClosed(Bounded.Timeout));
        Assert.NotNull(r.sender.send("after"));
    });

    [Fact]
    public Task A_refused_login_aborts() => Watchdog.Run(() =>
    {
        var options = new PeerOptions();
        // The peer expects the token "other" for this user, while the default builder sends "t".
        options.accounts["u"] = "other";
        var peer = NewPeer(options);
        var r = Start(NewBuilder(peer));

        Assert.Equal(["init", "connected", "keyx", "error:1,1002", "abort", "uninit"], r.WaitFor("uninit"));
        // A refusal sent by the server carries only source and code, with no exception.
        Assert.Null(r.error);
        Assert.Equal((1, 1002), peer.sessions[0].refusal);
        Assert.Null(Endpoint.getDefaultEndpointManager());
    });

    [Fact]
    public Task A_kick_reports_at_once_and_becomes_the_close_reason() => Watchdog.Run(() =>
    {
        var peer = NewPeer();
        var (r, s) = LoggedIn(peer);

        s.kick(3009);

        var events = r.WaitFor("uninit");
        // The kick's code appears twice: at once as an error of source 0, then as the argument of
        // the unload call, where a plain close passes nothing.
        Assert.Equal(["added", "error:0,3009", "removed", "unload:3009", "uninit"], events[^5..]);
    });

    [Fact]
    public Task Answers_the_peer_sends_while_it_reads_arrive_in_order_and_a_kick_among_them_still_arrives() => Watchdog.Run(() =>
    {
        var options = new PeerOptions
        {
            onText = static (s, text) =>
            {
                // Runs while the peer is reading, so these sends happen inside its read loop. On
                // "bye" the kick follows the echo at once, and neither may be lost.
                s.sendText("echo " + text);
                if (text == "bye")
                    s.kick(3009);
            },
        };
        var peer = NewPeer(options);
        var (r, _) = LoggedIn(peer);

        // Sends the four texts without waiting for an answer, so that the peer can have several to
        // work through.
        foreach (var text in new[] { "a", "b", "c", "bye" })
            Assert.Null(r.sender!.send(text));

        var events = r.WaitFor("uninit");
        Assert.Equal(["text:echo a", "text:echo b", "text:echo c", "text:echo bye"], events.Where(e => e.StartsWith("text:echo", StringComparison.Ordinal)));
        Assert.Contains("error:0,3009", events);
    });

    [Fact]
    public Task A_connect_failure_aborts() => Watchdog.Run(() =>
    {
        var refused = TestPeer.RefusedEndPoint();
        var b = Endpoint.createEndpointConfigBuilder("127.0.0.1", refused.Port, LoginConfig.plainLogin("u", "t", "p"))
            .oskryService(false).keepAlive(false).executor(Utils.runOnUiThread);
        var r = Start(b);

        // A failed connect ends in an abort with no "connected" and no error event.
        Assert.Equal(["init", "abort", "uninit"], r.WaitFor("uninit"));
    });

    [Fact]
    public Task Ping_only_session_reports_the_answer_and_times_out_on_its_ping_timer() => Watchdog.Run(() =>
    {
        var peer = NewPeer();
        // A ping-only session has no login and no scripts, hence a recorder without providers and
        // no "keyx" among the events.
        var b = Endpoint.createPingOnlyConfigBuilder("127.0.0.1", peer.EndPoint.Port).executor(Utils.runOnUiThread);
        var r = new SessionRecorder(main);
        Endpoint.start(b.build(), r);

        Assert.Equal(["init", "connected", "alive"], r.WaitFor("alive"));
        var s = peer.waitForSession(1, Bounded.Timeout)!;
        Assert.Null(s.login);
        Assert.Single(s.pings);
        // The ping was answered, yet the session still ends once the clock passes the ping
        // timeout.
        Bounded.Run(() => clock.AdvanceMilliseconds(KeepAliveImpl.PING_TIMEOUT * 1000));

        // No transport was added to this session, so it ends without "removed" or "abort".
        Assert.Equal(["init", "connected", "alive", "error:2,2001", "uninit"], r.WaitFor("uninit"));
    });

    [Fact]
    public Task Keep_alive_pings_again_after_an_answer_and_a_missing_answer_ends_the_session() => Watchdog.Run(() =>
    {
        var options = new PeerOptions();
        var peer = NewPeer(options);
        // Overrides the fixture's builder, which turns keep-alive off.
        var (r, s) = LoggedIn(peer, NewBuilder(peer).keepAlive(true));
        r.WaitFor("alive");
        Assert.True(s.pings.TryTake(out _, Bounded.Timeout));

        // The answer is reported before the pause is armed: the clock moves on only once it is.
        var pause = TimeSpan.FromSeconds(KeepAliveImpl.KEEP_ALIVE_DELAY);
        Quellar.Testing.Waits.Until(() => clock.HasTimerDueIn(pause), "the pause after the answer");
        // Must come before the clock moves: the advance sends the second ping, and an answer to it
        // would prevent the timeout expected below.
        options.answerPings = false;
        Bounded.Run(() => clock.Advance(pause));
        // Shows that the second ping has left before the clock moves on. The two advances stay
        // apart because the timeout of a ping runs from its sending.
        Assert.True(s.pings.TryTake(out _, Bounded.Timeout));
        Bounded.Run(() => clock.AdvanceMilliseconds(KeepAliveImpl.PING_TIMEOUT * 1000));

        var events = r.WaitFor("uninit");
        Assert.Equal(["added", "alive", "error:2,2001", "removed", "unload:", "uninit"], events[^6..]);
    });

    [Fact]
    public Task The_first_session_to_log_in_stays_the_default() => Watchdog.Run(() =>
    {
        var peer = NewPeer();
        var (a, _) = LoggedIn(peer);
        var (b, _) = LoggedIn(peer);
        // The second login does not displace the first, and closing the second leaves the default
        // as it was.
        Assert.Same(a.manager, Endpoint.getDefaultEndpointManager());
        Assert.NotEqual(a.manager!.getSessionID(), b.manager!.getSessionID());

        Close(b);
        b.WaitFor("uninit");
        Assert.Same(a.manager, Endpoint.getDefaultEndpointManager());
        Close(a);
        a.WaitFor("uninit");
        Assert.Null(Endpoint.getDefaultEndpointManager());

        var (c, _) = LoggedIn(peer);
        var (d, _) = LoggedIn(peer);
        Close(c);
        c.WaitFor("uninit");
        // A session that logged in while another was the default never becomes it.
        Assert.Null(Endpoint.getDefaultEndpointManager());
        Close(d);
        d.WaitFor("uninit");
    });

    [Fact]
    public Task Tunnels_and_provider_logins() => Watchdog.Run(() =>
    {
        var pldm = ProviderLoginDataManager.createInstance();
        // Gives provider 3 ready login data; provider 4, asked for below, gets none.
        pldm.add(3, 9, new Octets([1, 2]));
        var peer = NewPeer();
        var (r, s) = LoggedIn(peer, NewBuilder(peer, LoginConfig.plainLogin("u", "t", "pc", pldm)));

        s.sendTunnel(12, 35, "abc"u8.ToArray());
        var events = r.WaitFor("text:S4:YWJjIc:Iz:");
        // One tunnel message is delivered twice, first to onTunnel with provider and label, then
        // to the scripts as an encoded text.
        Assert.Equal(["ltunnel:12,35", "text:S4:YWJjIc:Iz:"], events[^2..]);

        var request = new ProviderLoginData(4, ProviderLoginData.tUnused, 0, new Octets([7]));
        s.requestProviderLogin(new ProviderLoginData(3, 0, 0, new Octets()));
        s.requestProviderLogin(request);
        Assert.True(s.providerLogins.TryTake(out var first, Bounded.Timeout));
        Assert.True(s.providerLogins.TryTake(out var second, Bounded.Timeout));
        // For a provider with stored data the client answers with that data; for one without, it
        // returns the request unchanged.
        Assert.Equal(pldm.get(3), first);
        Assert.Equal(request, second);

        r.tunnelSender!(5, -1, new Octets([8]));
        Assert.True(s.tunnels.TryTake(out var t, Bounded.Timeout));
        Assert.Equal((5, 0L, -1), (t.providerid, t.sessionid, t.label));
        Assert.Equal([8], t.data.getBytes());
        Close(r);
        r.WaitFor("uninit");
    });

    [Fact]
    public Task Platflag_carries_the_sub_id_and_the_cache_keys() => Watchdog.Run(() =>
    {
        var peer = NewPeer();
        var r = new SessionRecorder(main, ScriptProvider) { cache = new MapCache("a", "b") };
        var (_, s) = LoggedIn(peer, NewBuilder(peer, LoginConfig.plainLogin("u", "t", "p", "7")), r);

        // The flag is put together as the platform flag, a colon and the sub id, then a semicolon
        // and the cache keys parted by commas.
        Assert.Equal("p:7;a,b", s.login!.platflag);
        Close(r);
        r.WaitFor("uninit");
    });

    [Fact]
    public Task A_script_answer_of_3_closes_the_session() => Watchdog.Run(() =>
    {
        var peer = NewPeer();
        var (r, s) = LoggedIn(peer);
        // Calling Equals on the literal keeps this working for the unload call, whose argument is
        // null.
        r.result = (t, p) => "bye".Equals(p) ? 3 : 0;

        s.sendText("bye");

        Assert.Equal(["text:bye", "removed", "unload:", "uninit"], r.WaitFor("uninit")[^4..]);
    });

    [Fact]
    public Task A_script_error_while_loading_aborts() => Watchdog.Run(() =>
    {
        var peer = NewPeer(new PeerOptions { scriptdefines = "defs" });
        var r = new SessionRecorder(main, ScriptProvider);
        // Names the first script call, which runs the start text "defs", so loading fails before
        // the transport is added.
        r.throwIn.Add("text:defs");
        Start(NewBuilder(peer), r);

        // Since "added" was not reported, the session ends with "abort" and there is neither a
        // removal nor an unload.
        Assert.Equal(["init", "connected", "keyx", "sender", "text:defs", "abort", "uninit"], r.WaitFor("uninit"));
        Assert.Contains(trace.Texts, t => t.Contains("thrown in text:defs", StringComparison.Ordinal));
    });

    [Fact]
    public Task A_listener_error_when_the_session_comes_up_unloads_without_removal() => Watchdog.Run(() =>
    {
        var peer = NewPeer();
        var r = new SessionRecorder(main, ScriptProvider);
        r.throwIn.Add("added");
        Start(NewBuilder(peer), r);

        // The scripts were already loaded when the listener threw, so they are unloaded; the
        // removal is not reported, as the listener did not get through its "added" call.
        Assert.Equal(["init", "connected", "keyx", "sender", "text:", "added", "unload:", "uninit"], r.WaitFor("uninit"));
        Assert.Null(Endpoint.getDefaultEndpointManager());
    });

    [Fact]
    public Task A_bad_switcher_value_fails_the_key_exchange() => Watchdog.Run(() =>
    {
        // 2^0 = 1: a value that would force the shared secret.
        var peer = NewPeer(new PeerOptions { privateValue = () => 0 });
        var r = Start(NewBuilder(peer));

        // The connection stands, but the client rejects the peer's value, so "keyx" is missing and
        // no login is sent.
        Assert.Equal(["init", "connected", "abort", "uninit"], r.WaitFor("uninit"));
        Assert.Contains(trace.Texts, t => t.Contains("Diffie-Hellman response out of range", StringComparison.Ordinal));
    });

    [Fact]
    public Task Start_failures_reach_the_listener() => Watchdog.Run(() =>
    {
        var peer = NewPeer();
        var b = Endpoint.createEndpointConfigBuilder("127.0.0.1", peer.EndPoint.Port, LoginConfig.plainLogin("u", "t", "p"))
            .oskryService(false).executor(Utils.runOnUiThread);
        // With no script provider the start fails before a manager is initialized, so the error is
        // the first and only event.
        var r = new SessionRecorder(main);
        Endpoint.start(b.build(), r);
        Assert.Equal(["error:2,0"], r.WaitFor("error:2,0"));
        Assert.Equal("endpoint no available provider", r.error!.Message);

        // The builder is valid the second time, with a provider set, so the closed engine is the
        // only thing left to refuse the start.
        Bounded.Run(Engine.close);
        var r2 = new SessionRecorder(main, ScriptProvider);
        Endpoint.start(b.scriptEngineHandle(r2).build(), r2);
        r2.WaitFor("error:2,0");
        Assert.Equal("engine is not running!", r2.error!.Message);
        // Both starts failed before a connection was made.
        Assert.Empty(peer.sessions);
    });

    [Theory]
    [InlineData(127)]
    [InlineData(128)]
    [InlineData(129)]
    public Task Both_sides_split_the_secret_alike(int length) => Watchdog.Run(() =>
    {
        // Fixing the peer's private value makes its public value y, and so each candidate's shared
        // secret, known before the session runs.
        var peerValue = new BigInteger(0x1234_5678_9ABC_DEF1);
        var y = Helper.generateDHResponse(2, peerValue);
        // A client value whose shared secret has the wanted length.
        var r = Enumerable.Range(2, 100_000).Select(i => new BigInteger(i))
            .First(c => EndpointManagerImpl.toBytes(Helper.computeDHKey(2, y, c)).Length == length);
        var k = EndpointManagerImpl.toBytes(Helper.computeDHKey(2, y, r));
        // Must be set before the login, as the client draws its value during the key exchange.
        TestHooks.MakeDHRandom = () => r;
        var peer = NewPeer(new PeerOptions { privateValue = () => peerValue });

        var (rec, s) = LoggedIn(peer);

        var a = IPAddress.Loopback.GetAddressBytes();
        // The names are as the peer sees them: its input key comes from the first half, the one
        // the client derives its output key from. For 127 bytes the halves are 63 and 64.
        var (input, output) = s.keys!.Value;
        Assert.Equal(HMACMD5.HashData(a, k.AsSpan(0, length / 2)), input);
        Assert.Equal(HMACMD5.HashData(a, k.AsSpan(length / 2)), output);
        Close(rec);
        rec.WaitFor("uninit");
    });
    [Fact]
    public Task A_ping_answered_before_its_send_returns_does_not_time_the_session_out() => Watchdog.Run(() =>
    {
        var peer = NewPeer();
        var (r, _) = LoggedIn(peer);
        using var keepAlive = new KeepAliveImpl(r.manager!, clock);
        var transport = new FakeTransport { table = morvel.endpoint.states.Endpoint.EndpointClient };
        // Answers the ping from inside the send, before startPingAndKeepAlive has got control
        // back.
        transport.afterSend = _ => keepAlive.process(new PingAndKeepAlive(0));

        keepAlive.startPingAndKeepAlive(transport);
        // If the timeout were armed after the answer had been handled, nothing would cancel it and
        // this advance would make it fire.
        Bounded.Run(() => clock.AdvanceMilliseconds(KeepAliveImpl.PING_TIMEOUT * 1000));

        Assert.False(keepAlive.isTimeout());
        Assert.Single(transport.sent);
        Close(r);
        Assert.DoesNotContain("error:2,2001", r.WaitFor("uninit"));
    });

    [Fact]
    public Task Closing_the_transport_on_the_main_thread_returns_and_ends_the_session() => Watchdog.Run(() =>
    {
        var peer = NewPeer();
        var (r, s) = LoggedIn(peer);

        // The callbacks of the close run on this same thread, so a close that waited for them here
        // would block for good. It has to return and let them follow.
        main.Run(() => ((StateTransportImpl)Endpoint.getDefaultEndpointManager()!.getTransport()!).close());

        Assert.Equal(["added", "removed", "unload:", "uninit"], r.WaitFor("uninit")[^4..]);
        Assert.True(s.waitClosed(Bounded.Timeout));
    });

    [Fact]
    public Task Closing_the_engine_on_the_main_thread_is_refused_and_the_session_stays() => Watchdog.Run(() =>
    {
        var peer = NewPeer();
        var (r, s) = LoggedIn(peer);

        // The queue runner wraps what its action throws, so the refusal is found as the inner
        // exception.
        var e = Assert.Throws<AggregateException>(() => main.Run(Engine.close));

        Assert.Contains("main-thread queue", Assert.IsType<InvalidOperationException>(e.InnerException).Message, StringComparison.Ordinal);
        // A text that still arrives proves that the refused close did not touch the session.
        s.sendText("still");
        r.WaitFor("text:still");
        // From the test's own thread the same call is allowed, and it ends the session.
        Bounded.Run(Engine.close);
        r.WaitFor("uninit");
    });

    [Fact]
    public Task A_session_the_server_ended_leaves_the_engine() => Watchdog.Run(() =>
    {
        var peer = NewPeer();
        var (r, s) = LoggedIn(peer);
        var m = r.manager!;
        Assert.True(Engine.contains(m));

        s.kick(3009);
        r.WaitFor("uninit");

        // By the time "uninit" is reported the manager must be out of the engine's set, though the
        // server and not the client ended the session.
        Assert.False(Engine.contains(m));
    });

    [Fact]
    public Task A_session_registering_while_the_engine_closes_is_closed_too() => Watchdog.Run(() =>
    {
        var peer = NewPeer();
        var holder = new HeldCloseable();
        Engine.add(holder);
        // Runs on another thread because the close does not finish while the holder is registered.
        var closing = Task.Run(Engine.close);
        // Once the holder has been asked, the engine is known to be closing, so the start below
        // falls inside that window.
        Bounded.Wait(holder.closeAsked);

        var r = Start(NewBuilder(peer));
        r.WaitFor("error:2,0");
        Assert.Equal("engine is not running!", r.error!.Message);

        // Taking the holder out lets the pending close finish; without this the next line would
        // run into its time limit.
        Bounded.Run(() => Engine.remove(holder));
        Bounded.Completes(closing);
        Assert.Empty(peer.sessions);
    });

    // Stays registered after the engine asked it to close, until the test removes it.
    private sealed class HeldCloseable : Closeable
    {
        public readonly ManualResetEventSlim closeAsked = new();

        /// <summary>
        /// Only signals that it was asked and does not remove itself, which is what keeps the
        /// engine in the middle of closing.
        /// </summary>
        public void close() => closeAsked.Set();
    }
}

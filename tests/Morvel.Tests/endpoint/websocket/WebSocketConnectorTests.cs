/*
 * Runs WebSocketConnector over loopback sockets, mostly against a GameServerPeer and once against
 * a bare listener. Connect starts a connector whose events go through the main-thread queue to a
 * WebSocketScripts, which records them. Open also waits for the peer's side of the session and for
 * the login. Tests then send texts, raw frames or odd headers and compare the recorded events and
 * the single close text, made of the kind of close, a failure if there was one, and a code. The
 * engine is process-wide, so a test that closes it must open it again.
 */
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using System.Text;
using morvel.codec;
using morvel.endpoint;
using morvel.net;
using morvel.peer;
using morvel.util;
using Morvel.Tests.endpoint.config;
using Morvel.Tests.transport;
using Morvel.Tests.util;

namespace Morvel.Tests.endpoint.websocket;

// The engine, the main-thread queue and the trace are process-wide.
[Collection(TraceCollection.Name)]
public class WebSocketConnectorTests : NetFixture, IDisposable
{
    private const int ScriptProvider = 100;

    /// <summary>
    /// Drives the keep-alive timer, so no test has to wait 50 real seconds.
    /// </summary>
    private readonly FakeTimeProvider _clock = new();
    /// <summary>
    /// Disposed together at the end of the test, in Dispose.
    /// </summary>
    private readonly List<GameServerPeer> _peers = new();

    private GameServerPeer NewPeer(PeerOptions? options = null)
    {
        var p = new GameServerPeer(options);
        _peers.Add(p);
        return p;
    }

    /// <summary>
    /// The random source of the key exchange can be replaced, which makes the upgrade request
    /// predictable.
    /// </summary>
    private WebSocketConnector Connect(int port, WebSocketScripts scripts, LoginConfig? login = null, Func<BigInteger>? dh = null) =>
        new("127.0.0.1", port, login ?? LoginConfig.plainLogin("u", "t", "pc"), scripts, Utils.runOnUiThread, _clock, dh ?? Helper.makeDHRandom);

    // A logged-in session and the peer's side of it.
    private (WebSocketConnector, WebSocketScripts, WebSocketPeerSession) Open(GameServerPeer peer, LoginConfig? login = null, WebSocketScripts? scripts = null)
    {
        // Counted before connecting, so that several connectors opened on one peer each get their
        // own session and not an earlier one.
        int count = peer.webSocketSessions.Count + 1;
        scripts ??= new WebSocketScripts(ScriptProvider);
        var c = Connect(peer.WebSocketEndPoint.Port, scripts, login);
        var s = peer.waitForWebSocketSession(count, Bounded.Timeout);
        Assert.NotNull(s);
        // The recorded events go into the failure text, as a close there usually tells why the
        // login failed.
        Assert.True(s.waitLoggedIn(Bounded.Timeout), "no login; close " + string.Join(", ", scripts.Events));
        return (c, scripts, s);
    }

    private static string Take(WebSocketPeerSession s)
    {
        // Bounded, so a text that never arrives fails the test instead of blocking it.
        Assert.True(s.texts.TryTake(out var text, Bounded.Timeout), "the peer got no text");
        return text;
    }

    [Fact]
    public Task Plain_login_texts_of_every_length_form_both_ways_and_an_active_close() => Watchdog.Run(() =>
    {
        var peer = NewPeer();
        var pldm = ProviderLoginDataManager.createInstance();
        // With eventThread set, the scripts note an event that runs on any other thread in
        // offThread.
        var scripts = new WebSocketScripts(ScriptProvider, 7) { cache = new MapCache("k1", "k2"), eventThread = main.Id };
        var (c, _, s) = Open(peer, LoginConfig.plainLogin("guest", "tok", "pc", "sub", pldm), scripts);

        Assert.Same(c, scripts.sender);
        Assert.Same(c, scripts.mvkReceiver);
        Assert.Same(pldm, scripts.pldm);
        var login = s.login!;
        // The platform flag is built from the platform, the sub-platform after a colon and the
        // cache keys after a semicolon.
        Assert.Equal(("guest", "tok", "pc:sub;k1,k2"), (login.username, login.token, login.platflag));
        // The login asks for both providers given to the scripts. They are sorted because the
        // order of the keys is not part of the check.
        Assert.Equal([7, ScriptProvider], login.pvids.Keys.Order());
        Assert.Equal(ReadyState.OPEN, c.getReadyState());

        // 125, 126 and 65536 bytes take the three length forms each way; the base library reads ours and writes its own.
        foreach (var text in new[] { "hello", new string('a', 125), new string('b', 126), new string('c', 65536), "héllo ✓" })
        {
            // The peer echoes each text, so one round checks sending and receiving. The last text
            // has characters that take more than one byte in UTF-8.
            Assert.Null(c.send(text));
            Assert.Equal(text, Take(s));
            scripts.WaitFor("text:" + text);
        }

        c.close();
        // A second close must not raise a second event; the count of close events below checks
        // that.
        c.close();
        Assert.Equal("ACTIVE_CLOSE 0", scripts.Closed());
        Assert.True(s.waitClosed(Bounded.Timeout));
        // Null does not prove delivery: a send after the close returns it too.
        Assert.Null(c.send("after"));
        // Leaves time for a wrong second close event to show up before the events are counted.
        Thread.Sleep(50);
        Assert.Single(scripts.Events, e => e.StartsWith("close:", StringComparison.Ordinal));
        Assert.Equal(ReadyState.CLOSED, c.getReadyState());
        // The login token must not appear in the trace.
        Assert.DoesNotContain(trace.Texts, t => t.Contains("tok", StringComparison.Ordinal));
        // Every script event ran on the executor, here the main-thread queue.
        Assert.Equal(-1, scripts.offThread);
    });

    [Fact]
    public Task The_upgrade_request_is_exact_and_nothing_is_sent_before_the_reply() => Watchdog.Run(() =>
    {
        // A bare listener that accepts but does not reply, which keeps the connector waiting for
        // the header.
        using var server = new TcpListener(IPAddress.Loopback, 0);
        server.Start();
        var scripts = new WebSocketScripts(ScriptProvider);
        // A fixed exponent, so the value in the request can be computed here as well.
        var r = new BigInteger(123456789);
        var c = Connect(((IPEndPoint)server.LocalEndpoint).Port, scripts, dh: () => r);
        using var socket = server.AcceptSocket();
        socket.ReceiveTimeout = (int)Bounded.Timeout.TotalMilliseconds;

        // The client's value is 2 to the power r modulo the prime, as signed big-endian bytes in
        // Base64. A leading zero byte appears when the top bit is set.
        var expected = Encoding.UTF8.GetBytes(
            "GET / HTTP/1.1\r\nConnection: Upgrade\r\nUpgrade: WebSocket\r\nSec-WebSocket-Version: 13\r\n" +
            "Sec-WebSocket-Key: Zk9rTm2xVq8LpW3sYn7HdQ==\r\nOrigin: null\r\nX-Morvel-Security: 2;" +
            Convert.ToBase64String(BigInteger.ModPow(2, r, Prime2()).ToByteArray(isUnsigned: false, isBigEndian: true)) + "\r\n\r\n");
        var got = new byte[expected.Length];
        // TCP may deliver the request in pieces, so this reads until the expected length is there.
        // The receive timeout ends the wait if bytes are missing.
        for (int at = 0; at < got.Length;)
            at += socket.Receive(got, at, got.Length - at, SocketFlags.None);
        Assert.Equal(Encoding.UTF8.GetString(expected), Encoding.UTF8.GetString(got));

        // Before the reply a send returns null, but its text is not written to the socket.
        Assert.Null(c.send("too early"));
        Assert.Equal(ReadyState.CONNECTING, c.getReadyState());
        // From here silence is the expected result: the timeout after 300 ms is what makes Receive
        // throw.
        socket.ReceiveTimeout = 300;
        var more = new byte[16];
        Assert.Throws<SocketException>(() => socket.Receive(more));

        // A close while still connecting counts as an active close, not as a failed connection.
        c.close();
        c.close();
        Assert.Equal("ACTIVE_CLOSE 0", scripts.Closed());
        Thread.Sleep(50);
        Assert.Single(scripts.Events);
    });

    // The group's prime, independent of the code under test: RFC 2409's 1024-bit MODP group.
    private static BigInteger Prime2() => BigInteger.Parse(
        "0FFFFFFFFFFFFFFFFC90FDAA22168C234C4C6628B80DC1CD129024E088A67CC74020BBEA63B139B22514A08798E3404DDEF9519B3CD" +
        "3A431B302B0A6DF25F14374FE1356D6D51C245E485B576625E7EC6F44C42E9A637ED6B0BFF5CB6F406B7EDEE386BFB5A899FA5AE9F" +
        "24117C4B1FE649286651ECE65381FFFFFFFFFFFFFFFF", System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// The first string is a key into s_replies, so a new case needs an entry in both. The second
    /// is "open" for a working session, or else the start of the close text.
    /// </summary>
    public static TheoryData<string, string> Replies() => new()
    {
        { "capitals and spaces, another status", "open" },
        { "several colons in another line", "open" },
        { "security line missing", "CONNECTION_FAIL 0" },
        { "several colons in the security line", "CONNECTION_FAIL 0" },
        { "bad Base64", "CONNECTION_FAIL morvel.codec.CodecException" },
        { "value out of range", "CONNECTION_FAIL System.ArgumentOutOfRangeException" },
        { "header over 16 KiB", "CONNECTION_FAIL System.IO.InvalidDataException" },
    };

    /// <summary>
    /// Each function gets the security value the peer would send and returns the whole reply.
    /// "AQ==" is the number 1, which is out of range when used alone, but harmless as a second
    /// security line because the first one wins. The oversized header has 200 lines of 109
    /// characters, 21,800 in all, and no blank line to end it.
    /// </summary>
    private static readonly Dictionary<string, Func<string, string>> s_replies = new()
    {
        ["capitals and spaces, another status"] = v => "HTTP/1.1 200 OK\r\n  X-MORVEL-SECURITY \t:   " + v + "  \r\n\r\n",
        ["several colons in another line"] = v => "HTTP/1.1 101 Switching Protocols\r\nDate: 12:30:00\r\nx-morvel-security: " + v + "\r\nX-Morvel-Security: AQ==\r\n\r\n",
        ["security line missing"] = _ => "HTTP/1.1 101 Switching Protocols\r\nUpgrade: WebSocket\r\n\r\n",
        ["several colons in the security line"] = v => "HTTP/1.1 101 Switching Protocols\r\nX-Morvel-Security: 2:" + v + "\r\n\r\n",
        ["bad Base64"] = _ => "HTTP/1.1 101 Switching Protocols\r\nX-Morvel-Security: !!not base64!!\r\n\r\n",
        ["value out of range"] = _ => "HTTP/1.1 101 Switching Protocols\r\nX-Morvel-Security: AQ==\r\n\r\n",
        ["header over 16 KiB"] = _ => "HTTP/1.1 101 Switching Protocols\r\n" + string.Concat(Enumerable.Repeat("X-Pad: " + new string('p', 100) + "\r\n", 200)),
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public Task The_reply_header_is_read_by_its_security_line(string reply, string outcome) => Watchdog.Run(() =>
    {
        var peer = NewPeer(new PeerOptions { webSocketReply = s_replies[reply] });
        var scripts = new WebSocketScripts(ScriptProvider);
        var c = Connect(peer.WebSocketEndPoint.Port, scripts);
        if (outcome == "open")
        {
            // A login and an echo show that the value was read correctly despite the unusual
            // header.
            var s = peer.waitForWebSocketSession(1, Bounded.Timeout)!;
            Assert.True(s.waitLoggedIn(Bounded.Timeout));
            Assert.Null(c.send("ping"));
            scripts.WaitFor("text:ping");
            c.close();
            Assert.Equal("ACTIVE_CLOSE 0", scripts.Closed());
            return;
        }
        var closed = scripts.Closed();
        // Start and end are checked apart because the exception's message stands between them.
        // With a missing security value there is no exception and the text is just
        // "CONNECTION_FAIL 0".
        Assert.StartsWith(outcome, closed, StringComparison.Ordinal);
        Assert.EndsWith(" 0", closed, StringComparison.Ordinal);
        Assert.Equal(ReadyState.CLOSED, c.getReadyState());
        // Closed for its own reason, it stays with the engine until closed.
        c.close();
        // The late close must not add a second event to the failure already reported.
        Thread.Sleep(50);
        Assert.Single(scripts.Events);
    });

    [Fact]
    public Task A_first_frame_in_the_header_write_is_delivered_and_the_streams_stay_in_step() => Watchdog.Run(() =>
    {
        // The peer writes this text together with the reply header, so bytes of the first frame
        // arrive in the same read. They must be passed on to the frame reader; if some were lost,
        // later texts would fail too.
        var peer = NewPeer(new PeerOptions { webSocketFirstText = "welcome" });
        var (c, scripts, s) = Open(peer);
        scripts.WaitFor("text:welcome");
        Assert.Null(c.send("next"));
        scripts.WaitFor("text:next");
        Assert.Equal(["text:welcome", "text:next"], scripts.Events);
        c.close();
    });

    [Fact]
    public Task Other_kinds_are_skipped_and_a_close_code_reaches_the_close_text() => Watchdog.Run(() =>
    {
        var peer = NewPeer();
        var (c, scripts, s) = Open(peer);
        // A binary frame raises no event. The text behind it shows that the reader skipped the
        // right number of bytes.
        s.sendBinary([1, 2, 3]);
        s.sendText("after binary");
        scripts.WaitFor("text:after binary");

        // "bye": the peer sends "4242" and hangs up.
        Assert.Null(c.send("bye"));
        // A text made of digits is taken as a close code and not delivered, so it appears only in
        // the close event.
        Assert.Equal("PASSIVE_CLOSE 4242", scripts.Closed());
        Assert.Equal(["text:after binary", "close:PASSIVE_CLOSE 4242"], scripts.Events);
    });

    [Fact]
    public Task Server_frames_split_across_reads_are_taken_once_whole() => Watchdog.Run(() =>
    {
        var peer = NewPeer();
        var (c, scripts, s) = Open(peer);
        var frames = new MemoryStream();
        // The text has 306 bytes, so its length takes the 16-bit form and the frame head is 4
        // bytes long.
        WebSocketFramesTests.Frame(frames, 0x81, "split " + new string('s', 300));
        WebSocketFramesTests.Frame(frames, 0x8A, "pong");
        WebSocketFramesTests.Frame(frames, 0x81, "tail");
        var bytes = frames.ToArray();
        // The first cut falls after the first head byte and the second between the two length
        // bytes. The pauses make it likely that the client reads the pieces one by one.
        s.sendRaw(bytes[..1]);
        Thread.Sleep(30);
        s.sendRaw(bytes[1..3]);
        Thread.Sleep(30);
        s.sendRaw(bytes[3..]);
        scripts.WaitFor("text:tail");
        // The pong between the two texts leaves no event.
        Assert.Equal(["text:split " + new string('s', 300), "text:tail"], scripts.Events);
        c.close();
    });

    /// <summary>
    /// A text that starts with a digit is parsed as a close code: "12ab" is not a number, and
    /// 99999999999 does not fit in 32 bits. The empty text is a failure of its own.
    /// </summary>
    public static TheoryData<string, string> BadTexts() => new()
    {
        { "", "PASSIVE_CLOSE System.IO.InvalidDataException" },
        { "12ab", "PASSIVE_CLOSE System.FormatException" },
        { "99999999999", "PASSIVE_CLOSE System.OverflowException" },
    };

    [Theory]
    [MemberData(nameof(BadTexts))]
    public Task A_server_text_that_is_empty_or_a_broken_code_closes_with_its_failure(string text, string start) => Watchdog.Run(() =>
    {
        var peer = NewPeer();
        var (_, scripts, s) = Open(peer);
        s.sendText(text);
        var closed = scripts.Closed();
        // The message after the exception type is left unchecked; only the code 0 at the end is.
        Assert.StartsWith(start, closed, StringComparison.Ordinal);
        Assert.EndsWith(" 0", closed, StringComparison.Ordinal);
        Assert.True(s.waitClosed(Bounded.Timeout));
    });

    /// <summary>
    /// Each head uses the 64-bit length form: 2^31, a length with the top bit set that would be
    /// negative as a signed number, and 16 MiB plus 1 on a binary frame, so skipped kinds are
    /// limited too.
    /// </summary>
    [Theory]
    [InlineData("81 7F 00 00 00 00 80 00 00 00")]
    [InlineData("81 7F 80 00 00 00 00 00 00 00")]
    [InlineData("82 7F 00 00 00 00 01 00 00 01")]
    public Task A_server_frame_over_the_receive_limit_closes_before_it_is_buffered(string head) => Watchdog.Run(() =>
    {
        var peer = NewPeer();
        var (_, scripts, s) = Open(peer);
        // Only the head is sent. The close therefore shows that the length alone decides, without
        // waiting for the payload.
        s.sendRaw(Hex.Bytes(head));
        var closed = scripts.Closed();
        Assert.StartsWith("PASSIVE_CLOSE System.IO.InvalidDataException: websocket frame too long", closed, StringComparison.Ordinal);
        Assert.EndsWith(" 0", closed, StringComparison.Ordinal);
        Assert.True(s.waitClosed(Bounded.Timeout));
    });

    [Fact]
    public Task Action_result_3_closes_passively_and_a_throwing_action_closes_with_its_failure() => Watchdog.Run(() =>
    {
        var peer = NewPeer();
        // The function gets the action's type and parameter; type 1 is a received text. Other
        // actions return 0, so the login goes through, and the echoed "quit" then triggers the
        // close.
        var quitting = new WebSocketScripts(ScriptProvider) { result = (t, p) => t == 1 && (string?)p == "quit" ? 3 : 0 };
        var (c, _, s) = Open(peer, scripts: quitting);
        c.send("quit");
        Assert.Equal("PASSIVE_CLOSE 0", quitting.Closed());
        Assert.True(s.waitClosed(Bounded.Timeout));

        // The exception thrown by the action does not escape to the executor but becomes part of
        // the close text.
        var throwing = new WebSocketScripts(ScriptProvider) { result = (t, _) => t == 1 ? throw new InvalidOperationException("thrown") : 0 };
        var (c2, _, s2) = Open(peer, scripts: throwing);
        c2.send("boom");
        Assert.Equal("PASSIVE_CLOSE System.InvalidOperationException: thrown 0", throwing.Closed());
        Assert.True(s2.waitClosed(Bounded.Timeout));
    });

    [Fact]
    public Task Action_result_2_sends_a_space_every_50_seconds_until_the_close() => Watchdog.Run(() =>
    {
        var peer = NewPeer();
        var scripts = new WebSocketScripts(ScriptProvider) { result = (t, p) => t == 1 && (string?)p == "keep" ? 2 : 0 };
        var (c, _, s) = Open(peer, scripts: scripts);
        c.send("keep");
        Assert.Equal("keep", Take(s));
        scripts.WaitFor("text:keep");
        // The timer is armed only after the action has returned 2. Advancing the clock before that
        // would not count towards the first 50 seconds.
        Assert.True(SpinWait.SpinUntil(() => _clock.ArmedTimers == 1, Bounded.Timeout), "the keep-alive timer was not armed");

        // 49,999 ms must send nothing, and 1 ms more completes the 50 seconds.
        _clock.AdvanceMilliseconds(49999);
        Assert.False(s.texts.TryTake(out _, 100));
        _clock.AdvanceMilliseconds(1);
        Assert.Equal(" ", Take(s));
        // A second interval sends a second space, so the timer repeats without a new action
        // result.
        _clock.AdvanceMilliseconds(50000);
        Assert.Equal(" ", Take(s));
        // A second 2 starts no second timer.
        c.send("keep");
        scripts.WaitFor("text:keep");
        Assert.Single(_clock.Created);

        c.close();
        scripts.Closed();
        // Closing must disarm the timer, or it would go on firing for a dead connection.
        Assert.True(SpinWait.SpinUntil(() => _clock.ArmedTimers == 0, Bounded.Timeout));
    });

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public Task Key_bundle_login_signs_the_shared_secret_and_an_untrusted_chain_is_refused(bool trusted) => Watchdog.Run(() =>
    {
        var options = new PeerOptions();
        if (trusted)
            options.trustChain(TestKeys.Chain);
        var peer = NewPeer(options);
        var scripts = new WebSocketScripts(ScriptProvider);
        var c = Connect(peer.WebSocketEndPoint.Port, scripts, LoginConfig.mvkLogin(TestKeys.Bundle(modulusForm: false)));
        // Open cannot be used here, because it requires a login that the untrusted case does not
        // reach.
        var s = peer.waitForWebSocketSession(1, Bounded.Timeout)!;
        if (!trusted)
        {
            Assert.Equal("PASSIVE_CLOSE 1002", scripts.Closed());
            // The refusal comes before the peer has obtained the passphrase.
            Assert.Null(s.mvkPassphrase);
            return;
        }
        Assert.True(s.waitLoggedIn(Bounded.Timeout));
        // In a key bundle login the user name is the certificate chain in Base64 and the platform
        // flag is "mvk".
        Assert.Equal(Convert.ToBase64String(TestKeys.Chain), s.login!.username);
        Assert.Equal("mvk", s.login.platflag);
        Assert.Equal(TestKeys.Passphrase, s.mvkPassphrase);
        Assert.Null(c.send("signed"));
        scripts.WaitFor("text:signed");
        c.close();
        Assert.Equal("ACTIVE_CLOSE 0", scripts.Closed());
        // Neither the token nor the passphrase text may show up in the trace.
        Assert.DoesNotContain(trace.Texts, t => t.Contains(s.login.token, StringComparison.Ordinal) || t.Contains("correct horse", StringComparison.Ordinal));
    });

    [Fact]
    public Task A_refused_login_ends_with_the_servers_code() => Watchdog.Run(() =>
    {
        var options = new PeerOptions();
        // The peer expects the token "other" for this user, while the default login of Connect
        // sends "t".
        options.accounts["u"] = "other";
        var peer = NewPeer(options);
        var scripts = new WebSocketScripts(ScriptProvider);
        Connect(peer.WebSocketEndPoint.Port, scripts);
        Assert.Equal("PASSIVE_CLOSE 1002", scripts.Closed());
        Assert.Equal((1, 1002), peer.webSocketSessions[0].refusal);
    });

    [Fact]
    public Task A_refused_connect_fails_with_its_failure() => Watchdog.Run(() =>
    {
        // Started and stopped only to learn a port on which nothing listens.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        var scripts = new WebSocketScripts(ScriptProvider);
        // The constructor does not throw. The failure arrives later as a close event.
        Connect(port, scripts);
        var closed = scripts.Closed();
        Assert.StartsWith("CONNECTION_FAIL System.Net.Sockets.SocketException: ", closed, StringComparison.Ordinal);
        Assert.EndsWith(" 0", closed, StringComparison.Ordinal);
    });

    [Fact]
    public Task The_engine_close_closes_every_connector_actively() => Watchdog.Run(() =>
    {
        var peer = NewPeer();
        var (c1, scripts1, _) = Open(peer);
        var (_, scripts2, s2) = Open(peer);
        // Called through Bounded, since the engine waits for its connectors and a stuck one would
        // otherwise hang the test.
        Bounded.Run(Engine.close);
        Assert.Equal("ACTIVE_CLOSE 0", scripts1.Closed());
        Assert.Equal("ACTIVE_CLOSE 0", scripts2.Closed());
        Assert.True(s2.waitClosed(Bounded.Timeout));
        // Removed: nothing more happens.
        c1.close();
        // The engine is shared by the tests of this process, so it has to be open again for the
        // next one.
        Engine.open(1, 1, 4);
    });

    [Fact]
    public Task Pushed_key_bundle_data_reaches_the_updater_when_there_is_some() => Watchdog.Run(() =>
    {
        var peer = NewPeer();
        var login = LoginConfig.plainLogin("u", "t", "pc");
        var got = new List<byte[]>();
        // The callback must be passed on as the same object, which is why it is kept in a
        // variable.
        Action done = () => { };
        Action? doneGot = null;
        login.setMvkUpdater((o, d) =>
        {
            got.Add(o.getBytes());
            doneGot = d;
        });
        var (c, _, _) = Open(peer, login);
        // Empty data does not reach the updater, so the list below has only the entry for "AQID",
        // the bytes 1, 2 and 3.
        c.onMvkData("", done);
        c.onMvkData("AQID", done);
        Assert.Equal([new byte[] { 1, 2, 3 }], got);
        Assert.Same(done, doneGot);
        c.close();
    });

    /// <summary>
    /// Hides the base method instead of overriding it. Because the class names IDisposable again, a
    /// call through the interface still lands here, and the fixture's own cleanup has to be called
    /// explicitly. It runs before the peers are disposed.
    /// </summary>
    public new void Dispose()
    {
        base.Dispose();
        foreach (var p in _peers)
            p.Dispose();
    }
}

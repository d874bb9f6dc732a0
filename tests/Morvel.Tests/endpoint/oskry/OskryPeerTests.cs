/*
 * Runs the client against a GameServerPeer on the local machine, with an HttpPeer for the service
 * list and the invites where a flow needs them. A test on a logged-in session passes its manager
 * to an OskryService call; a flow test passes a host and port, and the call fetches an invite and
 * opens its own session. In both cases the callback from Record queues the outcome as text, Next()
 * blocks until it arrives, and the test then checks what the peer received. The last test drives
 * CredentialContext and its listener directly, without a network.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Microsoft.AspNetCore.Http;
using morvel.endpoint;
using morvel.endpoint.oskryviews;
using morvel.peer;
using Morvel.Tests.endpoint.config;
using Morvel.Tests.transport;
using Morvel.Tests.util;
using Endpoint = morvel.endpoint.Endpoint;

namespace Morvel.Tests.endpoint.oskry;

/// <summary>The authentication-service client against the game-server peer: sessions, key-bundle binds and invite flows.</summary>
// The engine, the pending requests, the default session and the trace are process-wide.
[Collection(TraceCollection.Name)]
public sealed class OskryPeerTests : SessionFixture, IDisposable
{
    private const int AppId = 7;

    private readonly BlockingCollection<string> _outcomes = new();
    private readonly List<HttpPeer> _http = new();

    /// <summary>
    /// Writes an outcome as "name source,code,result". A null result prints as "null" and an empty
    /// one as nothing, so "bind 0,0," and "silent 2,2002,null" tell the two apart.
    /// </summary>
    private OskryService.Result Record(string name) => (source, code, result) =>
        _outcomes.Add(name + " " + source + "," + code + "," + (result ?? "null"));

    /// <summary>
    /// Takes the oldest outcome off the queue, waiting up to the bounded time-out because the
    /// callback may come from another thread.
    /// </summary>
    private string Next()
    {
        Assert.True(_outcomes.TryTake(out var o, Bounded.Timeout), "no outcome");
        return o;
    }

    /// <summary>
    /// The HTTP peer goes into _http before it starts, so it is disposed even if the start or the
    /// routes throw.
    /// </summary>
    private (HttpPeer, ServiceRoutes) Http(GameServerPeer peer)
    {
        var http = new HttpPeer();
        _http.Add(http);
        http.start();
        return (http, new ServiceRoutes(http, peer, AppId));
    }

    void IDisposable.Dispose()
    {
        foreach (var h in _http)
            h.Dispose();
        // Pending requests are process-wide, so those a failed test left behind are dropped here
        // before the next test can meet them.
        OskryService.cleanup();
        // Calls the inherited Dispose: an explicit interface implementation cannot be reached by
        // its simple name, so this does not recurse.
        Dispose();
    }

    [Fact]
    public Task Every_request_on_a_session_is_answered_by_the_service() => Watchdog.Run(() =>
    {
        var peer = NewPeer();
        // A session without a view context for provider 1 has no service view, which shows as null
        // and not as an exception.
        Assert.Null(Service.getInstance(new OskrySession(loggedIn: false)));
        var (r, s) = LoggedIn(peer);
        var m = r.manager!;
        Assert.NotNull(Service.getInstance(m));
        Assert.Equal(1, Service.__pvid__);
        Assert.Equal(1, ServiceResult.__pvid__);

        var login = LoginConfig.plainLogin("u", "t", "pc");
        // Each outcome is awaited before the next request goes out, so the order in which the
        // service sees the five requests is fixed.
        OskryService.derive("cred", "auth", Bounded.UntestedLimitMilliseconds, Record("derive"), m);
        Assert.Matches(@"^derive 0,0,credential-\d+-\d+$", Next());
        OskryService.bind("cred", "auth", login, Bounded.UntestedLimitMilliseconds, Record("bind"), m);
        Assert.Equal("bind 0,0,", Next());
        OskryService.temporary("cred", "auth", "auth2", 60000, 1, "", Bounded.UntestedLimitMilliseconds, Record("tc"), m);
        Assert.Matches(@"^tc 0,0,credential-", Next());
        OskryService.temporary(login, AppId, "auth", 60000, 2, "", Bounded.UntestedLimitMilliseconds, Record("tl"), m);
        Assert.Matches(@"^tl 0,0,credential-", Next());
        OskryService.pay(1, 2, 3, 4, 5, "receipt", Bounded.UntestedLimitMilliseconds, Record("pay"), m);
        Assert.Equal("pay 0,0,", Next());
        Assert.Equal(["Derive", "Bind", "TemporaryFromCredential", "TemporaryFromLogin", "Pay"], s.oskryRequests.Take(5).Select(c => c.GetType().Name));
        Assert.False(r.offMainThread);
        // An answer removes its request from the pending table; a count above zero would mean one
        // is still waiting for its time-out.
        Assert.Equal(0, OskryService.pendingCount());
        Close(r);
        r.WaitFor("uninit");
    });

    [Fact]
    public Task A_session_logs_in_to_a_switcher_of_the_service_list() => Watchdog.Run(() =>
    {
        var peer = NewPeer();
        var (http, _) = Http(peer);
        // The load blocks, so it runs bounded. Single() also checks that the list has just one
        // service, which makes the switcher address below predictable.
        var service = Bounded.Run(() => Endpoint.loadServiceInfos("127.0.0.1", http.port, AppId, Bounded.UntestedLimitMilliseconds, 65536, null, false)).Single();
        var builder = Endpoint.createEndpointConfigBuilder(service, LoginConfig.plainLogin("u", "t", "pc")).keepAlive(false).executor(morvel.util.Utils.runOnUiThread);
        // Checked before the login, so a wrong address from the list fails here and not as a
        // connection error.
        Assert.Equal(peer.EndPoint, builder.build().getClientManagerConfig().getPeerAddress());
        var (r, _) = LoggedIn(peer, builder);
        Close(r);
    });

    [Fact]
    public Task A_silent_service_ends_the_request_at_its_time_out() => Watchdog.Run(() =>
    {
        var peer = NewPeer(new PeerOptions { oskryAnswer = null });
        var (r, s) = LoggedIn(peer);
        // The time-out is the outcome under test, so the limit is a short 200 ms instead of the
        // generous one used elsewhere.
        OskryService.derive("cred", "auth", 200, Record("silent"), r.manager!);
        Assert.Equal("silent 2,2002,null", Next());
        // The request did reach the service, so the outcome above comes from a missing answer and
        // not from a failed send.
        Assert.True(s.oskryRequests.TryTake(out _, Bounded.Timeout));
        Close(r);
    });

    [Theory]
    [InlineData(true, "kb 0,0,")]
    [InlineData(false, "kb 1,1002,")]
    public Task A_key_bundle_bind_sends_the_chain_and_a_signature_of_the_code(bool trusted, string outcome) => Watchdog.Run(() =>
    {
        // The chain is trusted before the peer is built from the options. Without that the service
        // itself refuses the bind, with source 1, code 1002 and an empty result.
        var options = new PeerOptions();
        if (trusted)
            options.trustChain(TestKeys.Chain);
        var peer = NewPeer(options);
        var (r, s) = LoggedIn(peer);
        OskryService.bind("cred", "the code", LoginConfig.mvkLogin(TestKeys.Bundle(false)), Bounded.UntestedLimitMilliseconds, Record("kb"), r.manager!);
        Assert.Equal(outcome, Next());
        // The bind arrives in both cases, so the checks on its fields hold for a refused chain
        // too.
        Assert.True(s.oskryRequests.TryTake(out var c, Bounded.Timeout));
        var bind = Assert.IsType<Bind>(c);
        Assert.Equal((Convert.ToBase64String(TestKeys.Chain), "mvk"), (bind.username, bind.platflag));
        Assert.StartsWith("MVK0", bind.token, StringComparison.Ordinal);
        // The token is a signature that serves as a login, so its text must not show up in the
        // trace.
        Assert.DoesNotContain(trace.Texts, t => t.Contains(bind.token, StringComparison.Ordinal));
        Close(r);
    });

    [Fact]
    public Task An_invite_flow_opens_a_temporary_session_for_the_request_and_closes_it() => Watchdog.Run(() =>
    {
        var peer = NewPeer();
        var (http, _) = Http(peer);
        // Stays -1 if the callback never runs, which keeps that case apart from 0, a run on
        // another thread.
        int thread = -1;
        Bounded.Run(() =>
        {
            int caller = Environment.CurrentManagedThreadId;
            OskryService.derive("127.0.0.1", http.port, AppId, "auth", Bounded.UntestedLimitMilliseconds, (source, code, result) =>
            {
                // Set before the outcome is queued, so once Next() returns the test reads the
                // final value.
                thread = caller == Environment.CurrentManagedThreadId ? 1 : 0;
                Record("invite")(source, code, result);
            });
        });
        Assert.Matches(@"^invite 0,0,credential-", Next());
        Assert.Equal(1, thread);
        var s = Assert.Single(peer.sessions);
        Assert.Equal("invite", s.login!.platflag);
        var derive = Assert.IsType<Derive>(s.oskryRequests.Take());
        // The invite code plays two parts: it is the user name of the temporary login and the
        // credential of the request.
        Assert.Equal(s.login.username, derive.credential);
        Assert.True(peer.options.isIssuedInvite(derive.credential));
        // The test never closes this session, so the wait succeeds only if the flow does so
        // itself.
        Assert.True(s.waitClosed(Bounded.Timeout), "the temporary session stayed open");

        // The invite code opens the session of a transfer but is not put into its control.
        Bounded.Run(() => OskryService.transfer("127.0.0.1", http.port, AppId, LoginConfig.plainLogin("u", "t", "pc"), "a", "temp", "at", Bounded.UntestedLimitMilliseconds, Record("transfer")));
        Assert.Equal("transfer 0,0,", Next());
        // The transfer opened a second session, so its request is looked up on the newest one.
        var transfer = Assert.IsType<Transfer>(peer.sessions[^1].oskryRequests.Take());
        Assert.Equal(("u", "t", "pc", "temp", "at"), (transfer.username, transfer.token, transfer.platflag, transfer.temp, transfer.authtemp));
    });

    /// <summary>
    /// Replies that give no address to connect to: no switcher at all, an empty host, a port above
    /// 65535, and text that does not parse.
    /// </summary>
    public static TheoryData<string> BadInvites() => new()
    {
        "{\"code\": \"c\"}",
        "{\"code\": \"c\", \"switcher\": {\"host\": \"\", \"port\": 1}}",
        "{\"code\": \"c\", \"switcher\": {\"host\": \"127.0.0.1\", \"port\": 70000}}",
        "not json",
    };

    [Theory]
    [MemberData(nameof(BadInvites))]
    public Task An_invite_reply_without_a_usable_switcher_ends_right_after_the_http_part(string reply) => Watchdog.Run(() =>
    {
        var peer = NewPeer();
        var (http, _) = Http(peer);
        http.map(ServiceRoutes.InvitePath, c => c.Response.WriteAsync(reply));
        // A limit far beyond any delay of a loaded machine: a flow that waited out even its HTTP half would not
        // return within the bounded call, so only an early end passes.
        const long limit = 120_000;
        var clock = Stopwatch.StartNew();
        Bounded.Run(() => OskryService.derive("127.0.0.1", http.port, AppId, "auth", limit, Record("bad")));
        // A bad reply is not thrown to the caller; it ends with the same source and code as a
        // time-out.
        Assert.Equal("bad 2,2002,null", Next());
        Assert.True(clock.Elapsed < TimeSpan.FromMilliseconds(limit / 2), "the flow waited after the HTTP part");
        // No session reached the peer, so the flow stopped before any connection to it.
        Assert.Empty(peer.sessions);
    });

    [Fact]
    public Task A_refused_invite_login_reports_its_source_and_code() => Watchdog.Run(() =>
    {
        var peer = NewPeer();
        var (http, _) = Http(peer);
        // The switcher is real and its port, although a quoted string, is accepted; only the code
        // is unknown. The flow therefore gets as far as the login, and the refusal carries the
        // server's source 1 and not the client's 2.
        http.map(ServiceRoutes.InvitePath, c => c.Response.WriteAsync(
            "{\"code\": \"never issued\", \"switcher\": {\"host\": \"127.0.0.1\", \"port\": \"" + peer.EndPoint.Port + "\"}}"));
        Bounded.Run(() => OskryService.derive("127.0.0.1", http.port, AppId, "auth", Bounded.UntestedLimitMilliseconds, Record("refused")));
        Assert.Equal("refused 1,1030,null", Next());
    });

    [Fact]
    public Task A_flow_that_times_out_while_its_session_connects_closes_the_session() => Watchdog.Run(() =>
    {
        var peer = NewPeer();
        var (http, _) = Http(peer);
        // A switcher that accepts and never answers the key exchange.
        using var mute = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        mute.Start();
        // Port 0 lets the system pick a free port, which is known only after Start().
        int port = ((System.Net.IPEndPoint)mute.LocalEndpoint).Port;
        http.map(ServiceRoutes.InvitePath, c => c.Response.WriteAsync(
            "{\"code\": \"c\", \"switcher\": {\"host\": \"127.0.0.1\", \"port\": " + port + "}}"));
        // The derive call below blocks until the flow is over, so the accept is started first and
        // its socket is collected afterwards.
        var accepted = mute.AcceptSocketAsync();
        Bounded.Run(() => OskryService.derive("127.0.0.1", http.port, AppId, "auth", 1000, Record("mute")));
        Assert.Equal("mute 2,2002,null", Next());
        using var socket = Bounded.Result(accepted);
        // If the client left its connection open, Receive would throw after this time instead of
        // blocking for good.
        socket.ReceiveTimeout = (int)Bounded.Timeout.TotalMilliseconds;
        // The client's half closes with the flow: the read ends instead of waiting for the time-out.
        var buffer = new byte[4096];
        // Whatever the client sent before it gave up is read and dropped; a count of 0 means it
        // has closed its side.
        int n;
        do
            n = socket.Receive(buffer);
        while (n > 0);
    });

    [Fact]
    public void A_manager_reported_after_the_flow_finished_is_closed_and_a_late_answer_changes_nothing()
    {
        var ctx = new CredentialContext("127.0.0.1", 1, AppId, 1000);
        // The callback stands for sending the request, which must not happen once the flow is
        // finished.
        var listener = new CredentialContext.Listener(ctx, _ => throw new InvalidOperationException("must not run"));
        // Finishing with nothing reported yields the time-out outcome, and that outcome is final.
        Assert.Equal((2, 2002, null, null), ctx.finish());
        var late = new ClosingSession();
        // The flow no longer waits for this manager, so the listener has to close it or the
        // session would stay open.
        listener.onManagerInitialized(late, null!);
        Assert.True(late.closed);
        listener.onTransportAdded(null!);
        // A late success and a late error are both offered; neither may overwrite the outcome
        // fixed by finish().
        ctx.result.get()(0, 0, "late");
        listener.onErrorOccured(1, 5, null);
        Assert.Equal((2, 2002, null), (ctx.errorSource, ctx.errorCode, ctx.credential));
    }

    /// <summary>
    /// Records only whether close() was called. Members the listener has no need for return neutral
    /// values or throw, so an unexpected getListener() call fails the test.
    /// </summary>
    private sealed class ClosingSession : EndpointManager
    {
        public bool closed;

        public long getSessionID() => 0;

        public long getAccountFlags() => 0;

        public ViewContext? getViewContext(int pvid, ViewContextKind kind) => null;

        public morvel.net.Transport? getTransport() => null;

        public void close() => closed = true;

        public void close(morvel.net.Transport transport)
        {
        }

        public morvel.net.Listener getListener() => throw new NotSupportedException();

        public morvel.net.Manager? getWrapperManager() => null;
    }
}

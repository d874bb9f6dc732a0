/*
 * Runs logged-in sessions to check the life of view contexts and the delivery of key bundle data.
 * The first test replaces the process-wide makers with ones that write to a shared log, then logs
 * in, sends sync data and closes; the log therefore holds four creations, four deliveries and four
 * clears, in that order. The second test follows key bundle data from the peer's options to the
 * login's updater and waits for the acknowledgement on the server side.
 */
using morvel.codec;
using morvel.defines;
using morvel.endpoint;
using morvel.endpoint.providerendpoint;
using morvel.peer;
using Morvel.Tests.transport;
using Morvel.Tests.util;

namespace Morvel.Tests.endpoint;

// The view-context makers are process-wide, like the engine.
[Collection(TraceCollection.Name)]
public class ViewContextTests : SessionFixture
{
    /// <summary>
    /// Writes what it receives to the shared log as name:data. It locks the list itself, the same
    /// lock the makers take, so entries from different threads cannot corrupt it.
    /// </summary>
    private sealed class Context(string name, int pvid, ViewContextKind kind, EndpointManager manager, List<string> log) : AbstractViewContext
    {
        public override View? getSessionOrGlobalView(short classindex) => null;

        public override TemporaryView? findTemporaryView(short classindex, int instanceindex) => null;

        public override EndpointManager getEndpointManager() => manager;

        public override int getProviderId() => pvid;

        public override ViewContextKind getKind() => kind;

        public override void onSyncViewToClients(SyncViewToClients p)
        {
            lock (log)
                log.Add(name + ":" + p.stringdata);
        }

        public override void clear()
        {
            lock (log)
                log.Add(name + ":clear");
            // The entry is logged before the throw, and variant100:clear is expected after it, so
            // one failing clear must not stop the remaining ones.
            if (name == "variant7")
                throw new InvalidOperationException("a failing clear");
        }
    }

    private sealed class Views(int pvid) : View.StaticManager
    {
        public int getProviderId() => pvid;

        public IDictionary<short, Type> getClasses() => new Dictionary<short, Type>();
    }

    [Fact]
    public Task Contexts_are_made_in_order_receive_their_provider_s_data_and_are_cleared() => Watchdog.Run(() =>
    {
        var log = new List<string>();
        // Saved before the first assignment and put back in the finally block; otherwise later
        // tests in the process would get contexts that write to this log.
        var (auth, stat, variant) = (ViewContextMakers.authenticationViews, ViewContextMakers.staticContext, ViewContextMakers.variantContext);
        ViewContextMakers.authenticationViews = pvid => new Views(pvid);
        ViewContextMakers.staticContext = (pvid, classes, m) =>
        {
            lock (log)
                log.Add("make static" + pvid);
            return new Context("static" + pvid, pvid, ViewContextKind.Static, m, log);
        };
        ViewContextMakers.variantContext = (pvid, defines, m) =>
        {
            lock (log)
                log.Add("make variant" + pvid);
            return new Context("variant" + pvid, pvid, ViewContextKind.Variant, m, log);
        };
        try
        {
            var options = new PeerOptions();
            // The two defines lead to the variant contexts 7 and 100. Static context 1 comes from
            // the authentication views and static context 7 from the builder's view classes.
            options.variantdefines[7] = new VariantDefines();
            options.variantdefines[ScriptProvider] = new VariantDefines();
            var peer = NewPeer(options);
            var (r, s) = LoggedIn(peer, NewBuilder(peer).staticViewClasses(new Views(7)));

            // Static contexts are made before variant ones, and all of them exist by the time the
            // login has completed.
            Assert.Equal(["make static1", "make static7", "make variant7", "make variant100"], log);
            var m = r.manager!;
            var first = m.getViewContext(7, ViewContextKind.Static)!;
            Assert.Equal((7, ViewContextKind.Static), (first.getProviderId(), first.getKind()));
            Assert.Equal(ViewContextKind.Variant, m.getViewContext(7, ViewContextKind.Variant)!.getKind());
            Assert.Null(m.getViewContext(7, ViewContextKind.Script));
            Assert.Null(m.getViewContext(8, ViewContextKind.Static));

            // Provider 7 has a static and a variant context, so one send gives two entries.
            // Provider 9 has no context, and its data must leave no entry and do no harm to the
            // session.
            s.sendSync(new SyncViewToClients(7, [], 0, 0, 0, new(), new(), "seven"));
            s.sendSync(new SyncViewToClients(9, [], 0, 0, 0, new(), new(), "nine"));
            s.sendSync(new SyncViewToClients(ScriptProvider, [], 0, 0, 0, new(), new(), ""));
            s.sendText("end");
            // The text is sent last, so once it has arrived the three syncs before it have been
            // handled and the log can be compared.
            r.WaitFor("text:end");
            // Skips the four creation entries. The text itself shows up as variant100:end, because
            // it also travels as sync data of the script provider.
            Assert.Equal(["static7:seven", "variant7:seven", "variant100:", "variant100:end"], log.Skip(4));

            Close(r);
            // The clears are expected to be finished when uninit is reported, so waiting for it
            // makes the last four entries complete.
            r.WaitFor("uninit");
            Assert.Equal(["static1:clear", "static7:clear", "variant7:clear", "variant100:clear"], log.Skip(8));
            Assert.Null(m.getViewContext(7, ViewContextKind.Static));
        }
        finally
        {
            ViewContextMakers.authenticationViews = auth;
            ViewContextMakers.staticContext = stat;
            ViewContextMakers.variantContext = variant;
        }
    });

    [Fact]
    public Task Key_bundle_data_reaches_the_updater_whose_done_acknowledges_it() => Watchdog.Run(() =>
    {
        var peer = NewPeer(new PeerOptions { mvkdata = [1, 2, 3] });
        var login = LoginConfig.plainLogin("u", "t", "pc");
        byte[]? got = null;
        login.setMvkUpdater((data, done) =>
        {
            got = data.getBytes();
            done();
        });
        var (r, s) = LoggedIn(peer, NewBuilder(peer, login));

        // Read without a wait, so the updater must have run before LoggedIn returns.
        Assert.Equal([1, 2, 3], got);
        // The wait is bounded, so a missing acknowledgement fails the test instead of blocking it.
        Assert.True(s.tunnels.TryTake(out var ack, Bounded.Timeout));
        // The acknowledgement is a tunnel message to provider 1 with session 0, label -1 and an
        // empty body.
        Assert.Equal((1, 0L, -1, 0), (ack.providerid, ack.sessionid, ack.label, ack.data.size()));
        Close(r);
        r.WaitFor("uninit");
    });
}

/*
 * Checks a variant view context built from the LobbyDefines definitions: its lookups, the handlers
 * given to temporary views, and its reaction to synchronization messages. The constructor builds a
 * context over a FakeSession, and xUnit makes a new instance of the class for each test, so
 * handlers and views do not carry over between tests. The tests push messages through
 * onSyncViewToClients and read back what the nested Handler wrote to its list. ContextSession
 * wraps one context as an endpoint manager, so that VariantManager can be looked up through a
 * session.
 */
using morvel.endpoint;
using morvel.endpoint.providerendpoint;
using morvel.endpoint.variant;
using Morvel.Tests.endpoint.views;

namespace Morvel.Tests.endpoint.variant;

public sealed class VariantViewContextTests
{
    private readonly FakeSession _session = new();
    private readonly VariantViewContextImpl _context;

    public VariantViewContextTests()
    {
        _context = VariantViewContextImpl.createInstance(LobbyDefines.Pvid, new LobbyDefines().defines, _session);
    }

    /// <summary>
    /// Turns each callback into one line of text that starts with its own name, so a single list
    /// comparison checks the calls, their arguments and their order.
    /// </summary>
    private sealed class Handler(string name) : TemporaryViewHandler
    {
        public readonly List<string> calls = [];

        /// <summary>
        /// The ids are joined in the order the collection gives them. An empty collection leaves a
        /// trailing space, which is why "second open 6 " is expected below.
        /// </summary>
        public void onOpen(VariantView view, ICollection<long> sessionids) => calls.Add(name + " open " + view.getInstanceIndex() + " " + string.Join(",", sessionids));

        public void onClose(VariantView view) => calls.Add(name + " close " + view.getInstanceIndex());

        public void onAttach(VariantView view, long sessionid) => calls.Add(name + " attach " + sessionid);

        public void onDetach(VariantView view, long sessionid, int reason) => calls.Add(name + " detach " + sessionid + " " + reason);
    }

    [Fact]
    public void The_context_is_the_providers_variant_context_and_knows_its_class_indices_by_name()
    {
        Assert.Equal((ViewContextKind.Variant, LobbyDefines.Pvid), (_context.getKind(), _context.getProviderId()));
        Assert.Same(_session, _context.getEndpointManager());
        Assert.Equal((0, 1), (_context.getViewClassIndex("lobby.Status"), _context.getViewClassIndex("lobby.Room")));
        var e = Assert.Throws<ArgumentException>(() => _context.getViewClassIndex("lobby.Nope"));
        Assert.Equal("getViewClassIndex id not found[] name lobby.Nope", e.Message);
        // The lookup goes through the session to the context, so the same manager object must come
        // back and not an equal new one.
        Assert.Same(_context.getVariantManager(), VariantManager.getInstance(new ContextSession(_context), LobbyDefines.Pvid));
    }

    [Fact]
    public void A_handler_is_none_without_default_the_do_nothing_one_with_it_and_only_temporary_names_take_one()
    {
        Assert.Null(_context.getTemporaryViewHandler("lobby.Room", false));
        Assert.IsType<HollowTempViewHandler>(_context.getTemporaryViewHandler("lobby.Room", true));
        Assert.Null(_context.getVariantManager().getTemporaryViewHandler("lobby.Room"));
        // The name is known but not temporary, so setting throws, and the lookup after it shows
        // that the refused handler was not stored.
        var e = Assert.Throws<ArgumentException>(() => _context.setTemporaryViewHandler("lobby.Status", new Handler("x")));
        Assert.Equal("temporary view named \"lobby.Status\" not exist", e.Message);
        Assert.Null(_context.getTemporaryViewHandler("lobby.Status", false));
        var h = new Handler("h");
        _context.getVariantManager().setTemporaryViewHandler("lobby.Room", h);
        Assert.Same(h, _context.getVariantManager().getTemporaryViewHandler("lobby.Room"));
    }

    [Fact]
    public void A_view_keeps_the_handler_set_for_its_name_when_it_was_made()
    {
        var first = new Handler("first");
        _context.setTemporaryViewHandler("lobby.Room", first);
        // Instance 5 is made here, while first is the handler set for the name, and opens with
        // session 10 as its member.
        _context.onSyncViewToClients(LobbyDefines.Sync(SyncViewToClients.DT_TEMPORARY_INIT_DATA, 1, 5, members: [new(10, new LobbyDefines().room.whole("score", Variant.create(1)))]));
        var second = new Handler("second");
        // Only views made from now on get this handler: instance 6 reports to second, while
        // instance 5 goes on reporting to first.
        _context.setTemporaryViewHandler("lobby.Room", second);
        _context.onSyncViewToClients(LobbyDefines.Sync(SyncViewToClients.DT_TEMPORARY_INIT_DATA, 1, 6));
        _context.onSyncViewToClients(LobbyDefines.Sync(SyncViewToClients.DT_TEMPORARY_ATTACH, 1, 5, members: [new(11, new(0x80, 0, new(), new()))]));
        // The first byte of the member's record arrives as the detach reason, so 4 here becomes
        // "first detach 10 4".
        _context.onSyncViewToClients(LobbyDefines.Sync(SyncViewToClients.DT_TEMPORARY_DETACH, 1, 5, members: [new(10, new(4, 0, new(), new()))]));
        _context.onSyncViewToClients(LobbyDefines.Sync(SyncViewToClients.DT_TEMPORARY_CLOSE, 1, 5));
        // Clearing closes the views still open. Instance 5 was closed by its own message, so only
        // instance 6 reports a close here.
        _context.clear();
        Assert.Equal(["first open 5 10", "first attach 11", "first detach 10 4", "first close 5"], first.calls);
        Assert.Equal(["second open 6 ", "second close 6"], second.calls);
    }

    [Fact]
    public void Without_definitions_there_are_no_views_and_view_data_fails_as_an_unregistered_class()
    {
        var empty = VariantViewContextImpl.createInstance(LobbyDefines.Pvid, new morvel.defines.VariantDefines(), _session);
        Assert.Null(empty.getSessionOrGlobalView(0));
        Assert.Null(empty.getVariantManager().getSessionOrGlobalView("lobby.Status"));
        // Lookups answer null for an absent class, but data for one throws, since there is no view
        // to apply it to.
        var e = Assert.Throws<InvalidOperationException>(() => empty.onSyncViewToClients(LobbyDefines.Sync(SyncViewToClients.DT_VIEW_DATA, 0, 0)));
        Assert.Equal("unknown view class pvid = 300 classindex = 0", e.Message);
    }
}

/// <summary>A session that has one view context.</summary>
internal sealed class ContextSession(ViewContext context) : EndpointManager
{
    public long getSessionID() => 42;

    public long getAccountFlags() => 0;

    /// <summary>
    /// Both the provider and the kind must match the wrapped context; otherwise the answer is null.
    /// </summary>
    public ViewContext? getViewContext(int pvid, ViewContextKind kind) =>
        pvid == context.getProviderId() && kind == context.getKind() ? context : null;

    public morvel.net.Transport? getTransport() => null;

    public void close()
    {
    }

    public void close(morvel.net.Transport transport)
    {
    }

    public morvel.net.Listener getListener() => throw new NotSupportedException();

    public morvel.net.Manager? getWrapperManager() => null;
}

/*
 * Feeds sync messages straight into a StaticViewContextImpl, with no network, and checks what the
 * views were asked to do. The constructor builds the context over a FakeSession with one session
 * view class and one temporary view class. Sync wraps its arguments in a SyncViewToClients, and
 * the recording views write each call to the session's log, which the tests compare as text.
 * Building the context already writes to that log, so tests that compare it exactly empty it first
 * with Take.
 */
using morvel.codec;
using morvel.endpoint;
using morvel.endpoint.providerendpoint;
using morvel.providerendpoint;

namespace Morvel.Tests.endpoint.views;

public sealed class ViewContextImplTests
{
    private const int Pvid = 7;

    private readonly FakeSession _session = new();
    private readonly StaticViewContextImpl _context;

    public ViewContextImplTests()
    {
        // The keys are the class indexes the sync messages carry, and each matches what
        // getClassIndex of its view returns.
        _context = new StaticViewContextImpl(Pvid, new Dictionary<short, Type>
        {
            [3] = typeof(RecordingView),
            [2] = typeof(RecordingTemporaryView),
        }, _session);
    }

    /// <summary>
    /// The high bit of the index marks a deleted record, so Record(0x81) is the deletion of
    /// variable 1.
    /// </summary>
    private static ViewVariableData Record(byte index, byte field = 0x80, params byte[] data) => new(index, field, new Octets(data), new Octets());

    private static ViewMemberData Member(long session, byte index) => new(session, Record(index, 0x80, 1));

    /// <summary>
    /// The session list stays empty, and lists left out are sent as empty ones, not as null.
    /// </summary>
    private void Sync(byte type, short classindex, int instance, List<ViewVariableData>? own = null, List<ViewMemberData>? members = null) =>
        _context.onSyncViewToClients(new SyncViewToClients(Pvid, [], classindex, instance, type, own ?? new(), members ?? new(), ""));

    /// <summary>
    /// Key = class as 16 unsigned bits shifted up by 32, plus the instance as 32 unsigned bits.
    /// Class 2 with instance 5 gives 2 * 2^32 + 5. Without the unsigned step a negative instance
    /// such as int.MinValue would spread its sign over the class bits, and two views could share a
    /// key.
    /// </summary>
    [Theory]
    [InlineData((short)-1, -1, (1L << 48) - 1)]
    [InlineData((short)2, 5, 2L * (1L << 32) + 5)]
    [InlineData((short)0, int.MinValue, 0x80000000L)]
    [InlineData((short)short.MinValue, 0, 0x8000L << 32)]
    public void The_temporary_view_key_puts_the_unsigned_class_above_the_unsigned_instance(short classindex, int instance, long key) =>
        Assert.Equal(key, ViewContextImpl.getTemporaryViewKey(classindex, instance));

    [Fact]
    public void Making_the_context_makes_and_drops_one_view_of_every_class_and_kind_is_static()
    {
        // Sorted, so the test does not depend on the order in which the registered classes are
        // tried.
        Assert.Equal(["made temp 7", "made view 7"], _session.log.Take().Order(StringComparer.Ordinal));
        Assert.Equal((ViewContextKind.Static, Pvid), (_context.getKind(), _context.getProviderId()));
        Assert.Same(_session, _context.getEndpointManager());
        // The trial instance was dropped: no temporary view is stored under instance 0.
        Assert.Null(_context.findTemporaryView(2, 0));
    }

    /// <summary>
    /// One case for each way a class can be unusable: abstract, without a constructor that takes
    /// the context, and not a view at all. The failure comes when the context is built, before a
    /// message could need the class.
    /// </summary>
    [Theory]
    [InlineData(typeof(UnmakeableView), "UnmakeableView")]
    [InlineData(typeof(ContextlessView), "ContextlessView has no constructor taking its view context")]
    [InlineData(typeof(string), "System.String is not a concrete view class")]
    public void A_class_that_cannot_be_made_fails_the_context_with_its_name(Type type, string text)
    {
        var e = Assert.Throws<ArgumentException>(() => new StaticViewContextImpl(Pvid, new Dictionary<short, Type> { [0] = type }, _session));
        Assert.Contains(text, e.Message);
    }

    [Fact]
    public void Texts_name_the_class_provider_class_index_and_instance()
    {
        Assert.Equal("[class = RecordingView ProviderId = 7 classindex = 3]", _context.getSessionOrGlobalView(3)!.ToString());
        // The instance is unsigned inside the key but keeps its sign in the text.
        Sync(SyncViewToClients.DT_TEMPORARY_INIT_DATA, 2, -5);
        Assert.Equal("[class = RecordingTemporaryView ProviderId = 7 classindex = 2 instanceindex = -5]", _context.findTemporaryView(2, -5)!.ToString());
    }

    [Fact]
    public void View_data_makes_the_view_once_and_applies_every_record_for_the_own_session_as_it_is_at_the_call()
    {
        _session.log.Take();
        // The member record leaves no trace in the log: view data applies only the session's own
        // records.
        Sync(SyncViewToClients.DT_VIEW_DATA, 3, 0, [Record(0, 0x80, 1, 2), Record(0x81)],
            [Member(10, 0)]);
        // Changed between two messages to show that the id is read for each message: the last
        // record is logged under 43.
        _session.sessionid = 43;
        Sync(SyncViewToClients.DT_VIEW_DATA, 3, 0, [Record(1, 5)]);

        // The second message finds the view already made, so "made view 7" appears once. The
        // deleted record 81 is handed on like the others, with no data bytes.
        Assert.Equal(["made view 7", "data 42 00 80 01 02", "data 42 81 80 ", "data 43 01 05 "], _session.log.Take());
        Assert.Same(_context.getSessionOrGlobalView(3), _context.getSessionOrGlobalView(3));
        Assert.Empty(_session.log.Take());
    }

    [Fact]
    public void An_unregistered_class_is_none_when_asked_for_and_a_failure_in_view_data()
    {
        Assert.Null(_context.getSessionOrGlobalView(4));
        var e = Assert.Throws<InvalidOperationException>(() => Sync(SyncViewToClients.DT_VIEW_DATA, 4, 0));
        Assert.Equal("unknown view class pvid = 7 classindex = 4", e.Message);
        // Opening an unregistered temporary class fails as well, with the instance added to the
        // text.
        e = Assert.Throws<InvalidOperationException>(() => Sync(SyncViewToClients.DT_TEMPORARY_INIT_DATA, -4, 9));
        Assert.Equal("unknown temp view class pvid = 7 classindex = -4 instanceindex = 9", e.Message);

        // A class that is not temporary cannot be opened as one, and nothing is stored.
        Assert.Throws<InvalidCastException>(() => Sync(SyncViewToClients.DT_TEMPORARY_INIT_DATA, 3, 9));
        Assert.Null(_context.findTemporaryView(3, 9));
        Assert.Null(_context.findTemporaryView(-4, 9));
    }

    [Fact]
    public void A_temporary_view_opens_gains_and_loses_members_and_closes_by_its_sync_types()
    {
        _session.log.Take();
        // Session 10 comes twice but is opened once, and its deleted record 81 is not applied. The
        // order is fixed: onOpen with all the members, then the session's own records, then those
        // of the members. The instance index is already set when onOpen runs, hence "#5".
        Sync(SyncViewToClients.DT_TEMPORARY_INIT_DATA, 2, 5, [Record(0)], [Member(10, 0), Member(10, 0x81), Member(11, 1)]);
        Assert.Equal(["made temp 7", "#5 open 10,11", "#5 data 42 00", "#5 data 10 00", "#5 data 11 01"], _session.log.Take());
        var view = _context.findTemporaryView(2, 5)!;
        Assert.Equal(5, view.getInstanceIndex());

        // Data skips no member record: the deleted one is applied.
        Sync(SyncViewToClients.DT_TEMPORARY_DATA, 2, 5, [Record(2)], [Member(10, 0x81)]);
        Assert.Equal(["#5 data 42 02", "#5 data 10 81"], _session.log.Take());

        // None of these five messages does anything: an attach without members, a detach with two
        // member records, the types 6 and 255, and data for instance 6, which is not open.
        Sync(SyncViewToClients.DT_TEMPORARY_ATTACH, 2, 5);
        Sync(SyncViewToClients.DT_TEMPORARY_DETACH, 2, 5, members: [Member(10, 1), Member(11, 1)]);
        Sync(6, 2, 5, [Record(0)], [Member(10, 0)]);
        Sync(255, 2, 5, [Record(0)], [Member(10, 0)]);
        Sync(SyncViewToClients.DT_TEMPORARY_DATA, 2, 6, [Record(0)]);
        Assert.Empty(_session.log.Take());

        // Session 12 is attached once although it has two records, and only the record that is not
        // deleted is applied, after onAttach.
        Sync(SyncViewToClients.DT_TEMPORARY_ATTACH, 2, 5, members: [Member(12, 0x81), Member(12, 3)]);
        // In a detach the index byte of the single member record carries the reason, here 7.
        Sync(SyncViewToClients.DT_TEMPORARY_DETACH, 2, 5, members: [Member(11, 7)]);
        Assert.Equal(["#5 attach 12", "#5 data 12 03", "#5 detach 11 7"], _session.log.Take());

        // A second init while the key is open reuses the view and opens it again.
        Sync(SyncViewToClients.DT_TEMPORARY_INIT_DATA, 2, 5, members: [Member(13, 0)]);
        Assert.Same(view, _context.findTemporaryView(2, 5));
        Assert.Equal(["#5 open 13", "#5 data 13 00"], _session.log.Take());

        Sync(SyncViewToClients.DT_TEMPORARY_CLOSE, 2, 5);
        Assert.Null(_context.findTemporaryView(2, 5));
        // After the close the key is unknown, so data and a second close are ignored and onClose
        // is logged once.
        Sync(SyncViewToClients.DT_TEMPORARY_DATA, 2, 5, [Record(0)]);
        Sync(SyncViewToClients.DT_TEMPORARY_CLOSE, 2, 5);
        Assert.Equal(["#5 onClose"], _session.log.Take());

        // Opened again after its close: a new view.
        Sync(SyncViewToClients.DT_TEMPORARY_INIT_DATA, 2, 5);
        Assert.NotSame(view, _context.findTemporaryView(2, 5));
    }

    [Fact]
    public void A_failing_record_ends_the_message_keeps_what_was_applied_and_releases_the_view()
    {
        // Matches the second of three records. The first stays applied and the third is never
        // reached.
        _session.failOnData = "data 42 01 80 02";
        _session.log.Take();
        Assert.Throws<InvalidOperationException>(() => Sync(SyncViewToClients.DT_VIEW_DATA, 3, 0, [Record(0, 0x80, 1), Record(1, 0x80, 2), Record(2, 0x80, 3)]));
        Assert.Equal(["made view 7", "data 42 00 80 01"], _session.log.Take());

        var view = _context.getSessionOrGlobalView(3)!;
        // Bounded, so that a view left locked by the failure fails the test instead of hanging it.
        Morvel.Tests.util.Bounded.Run(() => view.registerListener("a", _ => { }));
    }

    [Fact]
    public void Clear_closes_the_temporary_views_then_the_others_and_forgets_them()
    {
        Sync(SyncViewToClients.DT_VIEW_DATA, 3, 0);
        Sync(SyncViewToClients.DT_TEMPORARY_INIT_DATA, 2, 1);
        var view = _context.getSessionOrGlobalView(3)!;
        int calls = 0;
        view.registerListener(_ => calls++);
        _session.log.Take();

        _context.clear();
        Assert.Equal(["#1 onClose", "close 3"], _session.log.Take());
        Assert.Null(_context.findTemporaryView(2, 1));
        // Asking again after clear makes a new view, since the old one is forgotten.
        Assert.NotSame(view, _context.getSessionOrGlobalView(3));
        // Closing a view does not notify its listeners.
        Assert.Equal(0, calls);
    }
}

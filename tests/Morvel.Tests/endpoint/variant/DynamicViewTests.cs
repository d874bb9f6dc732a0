/*
 * Feeds sync messages straight into a VariantViewContextImpl over a fake session and checks what
 * dynamic views report, hold and send. Status and Room return a view with a listener that writes
 * events into _events; Data and RoomData then deliver records for class 0 or for one instance of
 * class 1, and Visit reads back the value held. Everything happens within the calling test, so
 * results can be asserted right after a call. LobbyDefines supplies both the definitions and
 * matching records.
 */
using morvel.codec;
using morvel.endpoint;
using morvel.endpoint.providerendpoint;
using morvel.endpoint.variant;
using morvel.providerendpoint;
using Morvel.Tests.endpoint.views;
using static Morvel.Tests.endpoint.variant.LobbyDefines;

namespace Morvel.Tests.endpoint.variant;

public sealed class DynamicViewTests
{
    private readonly FakeSession _session = new();
    private readonly LobbyDefines _lobby = new();
    private readonly VariantViewContextImpl _context;
    private readonly VariantManager _manager;
    private readonly List<string> _events = [];

    /// <summary>
    /// The test framework makes a new instance for each test case, so context, views and _events
    /// start out fresh.
    /// </summary>
    public DynamicViewTests()
    {
        _context = VariantViewContextImpl.createInstance(Pvid, _lobby.defines, _session);
        _manager = _context.getVariantManager();
    }

    /// <summary>
    /// Events of a view's own variables carry the session's id, 42 in the expected texts; those of
    /// member variables carry the member's id.
    /// </summary>
    private VariantView Status()
    {
        var v = _manager.getSessionOrGlobalView("lobby.Status")!;
        v.registerListener(e => _events.Add(e.sessionid + " " + e.fieldname + " " + e.type + " " + e.value));
        return v;
    }

    /// <summary>
    /// The init message creates the view, so it must come before the lookup. The listener is added
    /// afterwards, and values given in members therefore raise no recorded event.
    /// </summary>
    private VariantView Room(int instance, params ViewMemberData[] members)
    {
        _context.onSyncViewToClients(Sync(SyncViewToClients.DT_TEMPORARY_INIT_DATA, 1, instance, members: [.. members]));
        var v = _manager.findTemporaryView("lobby.Room", instance)!;
        v.registerListener(e => _events.Add(e.sessionid + " " + e.fieldname + " " + e.type + " " + e.value));
        return v;
    }

    private void Data(params ViewVariableData[] records) => _context.onSyncViewToClients(Sync(SyncViewToClients.DT_VIEW_DATA, 0, 0, [.. records]));

    /// <summary>
    /// Records in own address the view's own variables; those in members are paired with the
    /// session id they belong to.
    /// </summary>
    private void RoomData(int instance, List<ViewVariableData> own, params ViewMemberData[] members) =>
        _context.onSyncViewToClients(Sync(SyncViewToClients.DT_TEMPORARY_DATA, 1, instance, own, [.. members]));

    private static ViewMemberData M(long session, ViewVariableData record) => new(session, record);

    /// <summary>
    /// Relies on the visitor being called before visitField returns; otherwise seen would still be
    /// null.
    /// </summary>
    private static Variant Visit(VariantView v, string field)
    {
        Variant? seen = null;
        v.visitField(field, x => seen = x);
        return seen!;
    }

    [Fact]
    public void A_whole_value_reports_NEW_then_REPLACE_and_hand_written_bytes_read_as_declared()
    {
        var v = Status();
        // 00000003 is a four-byte int, and 02 6869 is length 2 with "hi". The two zero bytes after
        // it do not become part of the value.
        Data(new ViewVariableData(0, 0x80, Hex("00000003"), new()), new ViewVariableData(1, 0x80, Hex("0268690000"), new()));
        Data(_lobby.status.whole("online", Variant.create(4)));
        Assert.Equal(["42 online NEW 3", "42 motd NEW hi", "42 online REPLACE 4"], _events);
        Assert.Equal(Variant.create(4), Visit(v, "online"));
    }

    [Fact]
    public void A_bound_field_and_its_commit_report_NEW_with_the_one_field_then_REPLACE_and_a_commit_alone_TOUCH()
    {
        var v = Status();
        Data(_lobby.status.field("arena", "name", Variant.create("Dune")), _lobby.status.commit("arena"));
        Assert.Equal(["42 arena NEW [(name,Dune)]"], _events);
        // The field record finds the structure made above, so its commit reports REPLACE. The lone
        // commit that follows has no field record before it and reports TOUCH with the value
        // unchanged.
        Data(_lobby.status.field("arena", "round", Variant.create(1)), _lobby.status.commit("arena"));
        Data(_lobby.status.commit("arena"));
        Assert.Equal(["42 arena NEW [(name,Dune)]", "42 arena REPLACE [(name,Dune)(round,1)]", "42 arena TOUCH [(name,Dune)(round,1)]"], _events);
        Assert.Equal(1, Visit(v, "arena").getInt32("round"));
    }

    [Fact]
    public void A_field_record_reports_nothing_and_a_delete_leaves_the_gathered_type_for_the_next_commit()
    {
        var v = Status();
        // The delete is reported at once, ahead of arena, whose event waits for its commit. Arena
        // still reports NEW, so the delete in between does not disturb the type gathered for it.
        Data(_lobby.status.field("arena", "round", Variant.create(1)), _lobby.status.delete("online"), _lobby.status.commit("arena"));
        // The delete of a variable never set carries no value; the face shows Null.
        Assert.Equal(["42 online DELETE ", "42 arena NEW [(round,1)]"], _events);
        var seen = new List<bool>();
        // Both checks are needed: the value must not merely count as null but be the shared Null
        // instance.
        v.registerListener("online", e => seen.Add(e.value.isNull() && ReferenceEquals(e.value, Variant.Null)));
        Data(_lobby.status.delete("online"));
        Assert.Equal([true], seen);
    }

    [Fact]
    public void A_deleted_value_is_reported_with_the_value_it_had_and_is_gone()
    {
        var v = Status();
        Data(_lobby.status.whole("motd", Variant.create("hi")), _lobby.status.delete("motd"));
        Assert.Equal(["42 motd NEW hi", "42 motd DELETE hi"], _events);
        // A deleted variable reads like one never set: the visitor gets an empty map, not Null.
        Assert.Equal(VariantType.Map, Visit(v, "motd").makeDeclaration().getType());
    }

    [Fact]
    public void Member_values_are_kept_per_member_and_a_detach_drops_one_without_an_event()
    {
        var room = Room(5);
        RoomData(5, [], M(10, _lobby.room.whole("score", Variant.create(7))), M(11, _lobby.room.whole("score", Variant.create(8))));
        Assert.Equal(["10 score NEW 7", "11 score NEW 8"], _events);
        Assert.Equal(new Dictionary<Variant, Variant> { [Variant.create(10L)] = Variant.create(7), [Variant.create(11L)] = Variant.create(8) },
            Visit(room, "score").getMapValue());
        // Member 10 already has a value, so it reports REPLACE. Member 12 has none, so its bare
        // commit reports TOUCH with an empty value, and the delete for 11 carries the 8 it held.
        RoomData(5, [], M(10, _lobby.room.whole("score", Variant.create(9))), M(12, _lobby.room.commit("score")), M(11, _lobby.room.delete("score")));
        Assert.Equal(["10 score NEW 7", "11 score NEW 8", "10 score REPLACE 9", "12 score TOUCH ", "11 score DELETE 8"], _events);

        // Member 11 gets a value again so that one is left after the detach; the events are
        // cleared so that the check below sees the detach alone.
        RoomData(5, [], M(11, _lobby.room.whole("score", Variant.create(8))));
        _events.Clear();
        _context.onSyncViewToClients(Sync(SyncViewToClients.DT_TEMPORARY_DETACH, 1, 5, members: [new(10, new(2, 0, new(), new()))]));
        Assert.Empty(_events);
        // Member 12 was touched but never given a value, so it has no entry here.
        Assert.Equal([Variant.create(11L)], Visit(room, "score").getMapValue().Keys);
    }

    [Fact]
    public void A_set_field_takes_its_added_elements_and_loses_its_removed_ones()
    {
        var room = Room(5);
        RoomData(5, [_lobby.room.field("bag", "tags", Set(1, 2))]);
        // From {1,2}, adding 3 and removing 1 leaves {2,3}. The event is REPLACE although the
        // first record created the structure: that record had no commit, and the later one found
        // the structure in place.
        RoomData(5, [_lobby.room.fieldChange("bag", "tags", Vector(Variant.create(3)), Vector(Variant.create(1))), _lobby.room.commit("bag")]);
        Assert.Equal(Set(2, 3), Visit(room, "bag").getVariant("tags"));
        Assert.Equal(["42 bag REPLACE [(tags,[2,3,])]"], _events);
    }

    [Fact]
    public void A_map_field_takes_its_added_entries_replacing_a_held_key_and_loses_its_removed_keys()
    {
        var room = Room(5);
        RoomData(5, [_lobby.room.field("bag", "marks", Marks(("k1", 1), ("k2", 2)))]);
        // Removals from a map are given as a vector of keys. k3 is added, k2 goes from 2 to 20 and
        // k1 disappears.
        RoomData(5, [_lobby.room.fieldChange("bag", "marks", Marks(("k3", 3), ("k2", 20)), Vector(Variant.create("k1")))]);
        Assert.Equal(Marks(("k2", 20), ("k3", 3)).getMapValue(), Visit(room, "bag").getMap("marks"));
    }

    [Fact]
    public void Removed_data_that_is_empty_or_the_empty_vector_removes_nothing()
    {
        var room = Room(5);
        RoomData(5, [_lobby.room.field("bag", "tags", Set(1))]);
        // One element, the int 2, written as a set is: the size first, then the element.
        var added = new OctetsStream().marshal_size(1).marshal(2);
        // The first record adds 2 with no removal bytes at all; the second adds nothing and
        // removes an encoded vector of size 0. Both forms must leave {1,2}.
        RoomData(5, [new(1, 0, added, new()), new(1, 0, Hex("00"), Hex("00"))]);
        Assert.Equal(Set(1, 2), Visit(room, "bag").getVariant("tags"));
    }

    /// <summary>
    /// The rows are an index with the high bit set, read unsigned as 133; an index past those
    /// declared; a field number arena lacks; and two bytes where an int needs four. An empty text
    /// means the message is not compared.
    /// </summary>
    public static TheoryData<byte, byte, string, string> BadRecords => new()
    {
        { 0x85, 0x80, "00000001", "view \"morvel.endpoint.variant.DynamicViewImpl\" lost var index = \"133\"" },
        { 0x05, 0x80, "00000001", "view \"morvel.endpoint.variant.DynamicViewImpl\" lost var index = \"5\"" },
        { 0x02, 0x02, "00000001", "view lobby.Status variable arena has no field 2" },
        { 0x00, 0x80, "0001", "" },
    };

    [Theory]
    [MemberData(nameof(BadRecords))]
    public void A_record_the_view_cannot_take_fails_the_message(byte index, byte field, string data, string text)
    {
        Status();
        var e = Assert.ThrowsAny<Exception>(() => Data(new ViewVariableData(index, field, Hex(data), new())));
        // Unknown indices and short data fail with different exception types, so either is
        // accepted here.
        Assert.True(e is InvalidDataException or MarshalException, e.ToString());
        if (text.Length != 0)
            Assert.Equal(text, e.Message);
    }

    [Fact]
    public void Visiting_an_unset_field_gives_an_empty_map_and_an_unknown_one_fails_with_its_text()
    {
        var v = Status();
        var seen = Visit(v, "cheers");
        Assert.Equal(VariantType.Map, seen.makeDeclaration().getType());
        Assert.Empty(seen.getMapValue());
        // An unset field is no error, but an undeclared name is.
        var e = Assert.Throws<ArgumentException>(() => v.visitField("nope", _ => { }));
        Assert.Equal("In View lobby.Status field nope not exists.", e.Message);
    }

    [Fact]
    public void A_control_goes_out_marshalled_by_its_structure_and_an_unknown_one_fails()
    {
        var v = Status();
        var arg = Variant.createStruct();
        // The value is a long, yet it goes out in four bytes below: the control's declared
        // structure decides the encoding, not the variant's own type.
        arg.setValue("times", Variant.create(1L));
        v.sendControl("cheer", arg);
        var (type, payload) = Assert.Single(_session.transport.sent);
        Assert.Equal(SendControlToServer.PROTOCOL_TYPE, type);
        // In order: provider 300 (0x12C), an eight-byte zero, class index, instance index, control
        // index 4, the parameter as length 4 plus the int 1, and an empty string.
        Assert.Equal("0000012C" + "0000000000000000" + "0000" + "00000000" + "04" + "0400000001" + "00", Convert.ToHexString(payload));
        var e = Assert.Throws<ArgumentException>(() => v.sendControl("x", arg));
        Assert.Equal("unknown control name \"x\"", e.Message);

        _manager.sendMessage(v, "hello");
        // For text the control index is FF, the parameter is empty (00), and the string follows as
        // length 5 plus "hello".
        Assert.Equal("0000012C" + "0000000000000000" + "0000" + "00000000" + "FF" + "00" + "0568656C6C6F", Convert.ToHexString(_session.transport.sent[1].payload));
    }

    [Fact]
    public void Faces_tell_their_view_instance_and_definition_and_lookups_of_unknown_names_give_none()
    {
        var status = Status();
        // Instance indices are signed, so a negative one must survive lookup and printing.
        var room = Room(-3);
        Assert.Equal("[view = lobby.Status ProviderId = 300 classindex = 0]", status.ToString());
        Assert.Equal("[view = lobby.Room ProviderId = 300 classindex = 1 instanceindex = -3]", room.ToString());
        Assert.Equal(room.ToString(), ((AbstractVariantView)room).getView().ToString());
        Assert.Equal((0, false, -3, true), (status.getInstanceIndex(), status.isTemporaryView(), room.getInstanceIndex(), room.isTemporaryView()));
        var d = room.getDefinition();
        Assert.Equal(("lobby.Room", true), (d.getViewName(), d.isTemporary()));
        Assert.Equal(["title", "bag"], d.getFieldNames());
        Assert.Equal(["score"], d.getSubscribeNames());
        Assert.Equal(["kick"], d.getControlNames());
        Assert.Equal(["online", "motd", "arena", "cheers"], status.getDefinition().getFieldNames());
        // A definition object is built anew on each call, so it should be compared by content.
        Assert.NotSame(d, room.getDefinition());

        Assert.Null(_manager.getSessionOrGlobalView("lobby.Nope"));
        // A known view name with an instance that was not opened gives null, just as an unknown
        // name does.
        Assert.Null(_manager.findTemporaryView("lobby.Room", 4));
        Assert.Null(_manager.findTemporaryView("lobby.Nope", -3));
        Assert.Null(VariantManager.getInstance(null, Pvid));
        // The static lookup finds nothing for this session either, even though the constructor
        // built a context on it directly.
        Assert.Null(VariantManager.getInstance(_session, Pvid));
        // Sending casts the view to the library's own kind, so another implementation of the
        // interface is refused.
        Assert.Throws<InvalidCastException>(() => _manager.sendMessage(new NotAFace(), "x"));
    }

    [Fact]
    public void An_event_reads_as_view_session_field_value_and_type()
    {
        var v = Status();
        var seen = new List<string>();
        var stop = v.registerListener("online", e => seen.Add(e.ToString()));
        Data(_lobby.status.whole("online", Variant.create(3)));
        // Registering returns the action that removes the listener, so the value 4 below goes
        // unseen.
        stop();
        Data(_lobby.status.whole("online", Variant.create(4)));
        Assert.Equal(["[view = lobby.Status ProviderId = 300 classindex = 0] 42 online 3 NEW"], seen);
    }

    /// <summary>
    /// A bare implementation of VariantView with inert members, used to reach the failing cast in
    /// sendMessage.
    /// </summary>
    private sealed class NotAFace : VariantView
    {
        public string getViewName() => "";

        public void visitField(string fieldname, ViewVisitor<Variant> visitor)
        {
        }

        public void sendControl(string ctrlname, Variant arg)
        {
        }

        public void sendMessage(string text)
        {
        }

        public Action registerListener(VariantViewChangedListener listener) => () => { };

        public Action registerListener(string fieldname, VariantViewChangedListener listener) => () => { };

        public int getInstanceIndex() => 0;

        public bool isTemporaryView() => false;

        public VariantViewDefinition getDefinition() => null!;
    }
}

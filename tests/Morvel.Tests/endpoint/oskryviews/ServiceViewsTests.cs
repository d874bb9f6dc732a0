/*
 * Tests the generated-style view classes of provider 1 in both directions. Incoming, Sync feeds
 * messages to the context, Open creates the ServiceResult they address, and a listener and Visit
 * show the events and the held value. Outgoing, controls are built on the Service view, compared
 * byte by byte with their expected encoding and read back from the recording transport. The
 * context and session are new for each test, while the provider id is stored in static fields of
 * the view classes.
 */
using morvel.codec;
using morvel.endpoint;
using morvel.endpoint.oskryviews;
using morvel.endpoint.providerendpoint;
using morvel.oskryviews;
using morvel.providerendpoint;
using Morvel.Tests.endpoint.views;

namespace Morvel.Tests.endpoint.oskryviews;

/// <summary>The authentication service's views and controls, on a context over a recording session.</summary>
// Every result view that opens answers the process-wide pending requests.
[Collection(Morvel.Tests.util.TraceCollection.Name)]
public sealed class ServiceViewsTests
{
    private readonly FakeSession _session = new();
    private readonly StaticViewContextImpl _context;
    private readonly List<string> _events = new();

    public ServiceViewsTests()
    {
        _context = new StaticViewContextImpl(1, ViewManager.createInstance(1).getClasses(), _session);
    }

    private static Octets Bean(Result r) => new OctetsStream().marshal(r);

    /// <summary>
    /// Addresses class 1, instance 9 of provider 1, the view that Open creates; without Open the
    /// view for the data does not exist.
    /// </summary>
    private void Sync(byte synctype, params ViewVariableData[] records) =>
        _context.onSyncViewToClients(new SyncViewToClients(1, [], 1, 9, synctype, records.ToList(), new(), ""));

    private ServiceResult Open()
    {
        // Opened without records, so the view starts with no result, and the listener registered
        // afterwards has missed no event.
        Sync(SyncViewToClients.DT_TEMPORARY_INIT_DATA);
        var view = (ServiceResult)_context.findTemporaryView(1, 9)!;
        view.registerListener(e => _events.Add(e.type + " " + Text((Result)e.value!)));
        return view;
    }

    private static string Text(Result r) => r.sn + "," + r.errorSource + "," + r.errorCode + "," + r.result;

    private List<string> Take()
    {
        var all = _events.ToList();
        _events.Clear();
        return all;
    }

    /// <summary>
    /// The visitor is called only if a result is held, so an empty list means there is none.
    /// </summary>
    private List<string> Visit(ServiceResult view)
    {
        var seen = new List<string>();
        view.visitResult(r => seen.Add(Text(r)));
        return seen;
    }

    [Fact]
    public void The_result_is_new_then_replaced_touched_with_the_held_value_and_deleted()
    {
        var view = Open();
        Assert.Empty(Visit(view));

        // A record's first two values decide the event. Field 0x80 with a bean sets the whole
        // value: NEW if none was held, REPLACE otherwise. Field 0 without data is a TOUCH, which
        // reports the value already held.
        Sync(SyncViewToClients.DT_TEMPORARY_DATA, new ViewVariableData(0, 0x80, Bean(new Result(1, 0, 0, "a")), new()));
        Sync(SyncViewToClients.DT_TEMPORARY_DATA, new ViewVariableData(0, 0x80, Bean(new Result(2, 1, 1031, "b")), new()));
        Sync(SyncViewToClients.DT_TEMPORARY_DATA, new ViewVariableData(0, 0, new(), new()));
        Assert.Equal(["NEW 1,0,0,a", "REPLACE 2,1,1031,b", "TOUCH 2,1,1031,b"], Take());
        Assert.Equal(["2,1,1031,b"], Visit(view));

        // The high bit of the index asks for deletion, so 0x80 deletes variable 0. The event
        // carries the value that was removed.
        Sync(SyncViewToClients.DT_TEMPORARY_DATA, new ViewVariableData(0x80, 0, new(), new()));
        Assert.Equal(["DELETE 2,1,1031,b"], Take());
        Assert.Empty(Visit(view));

        // A field of a bound structure changes nothing: the answer is a bean.
        Sync(SyncViewToClients.DT_TEMPORARY_DATA, new ViewVariableData(0, 3, Bean(new Result(9, 0, 0, "x")), new()));
        Assert.Empty(Take());
        // After the deletion a value counts as NEW again, which also shows that the ignored field
        // record above stored nothing.
        Sync(SyncViewToClients.DT_TEMPORARY_DATA, new ViewVariableData(0, 0x80, Bean(new Result(3, 0, 0, "c")), new()));
        Assert.Equal(["NEW 3,0,0,c"], Take());
    }

    /// <summary>
    /// Setting, deleting and touching variable 1, which the class does not have. In 0x81 the high
    /// bit is the delete flag and the rest is index 1, so the message names "1" in each case.
    /// </summary>
    [Theory]
    [InlineData(1, 0x80)]
    [InlineData(0x81, 0)]
    [InlineData(1, 0)]
    public void Another_variable_index_fails_with_the_lost_variable_text(byte index, byte field)
    {
        Open();
        // Only the setting case carries a bean; the other two need no data.
        var data = field == 0x80 ? Bean(new Result()) : new Octets();
        var e = Assert.Throws<InvalidOperationException>(() =>
            Sync(SyncViewToClients.DT_TEMPORARY_DATA, new ViewVariableData(index, field, data, new())));
        Assert.Equal("view \"[class = ServiceResult ProviderId = 1 classindex = 1 instanceindex = 9]\" lost var index = \"1\"", e.Message);
    }

    [Fact]
    public void The_service_view_ignores_data_and_both_classes_learn_the_provider()
    {
        var service = (Service)_context.getSessionOrGlobalView(0)!;
        Assert.Empty(service.getFieldNames());
        Assert.Equal(["result"], Open().getFieldNames());
        // Index 5 does not exist in Service either, but this view has no variables and skips the
        // record, where ServiceResult would throw.
        _context.onSyncViewToClients(new SyncViewToClients(1, [], 0, 0, SyncViewToClients.DT_VIEW_DATA,
            [new ViewVariableData(5, 0x80, new Octets([1, 2]), new())], new(), ""));
        Assert.Equal(1, Service.__pvid__);
        Assert.Equal(1, ServiceResult.__pvid__);
    }

    /// <summary>
    /// Each row holds a filled control, an empty one to read into, the control index and the
    /// expected bytes. Integers are big-endian, 4 bytes for an int and 8 for a long, so -1 as a
    /// long is eight FF. Strings and octets are a length followed by their bytes: "ab" is 02 6162
    /// and an empty string is 00. The serial number comes first, where OskrySession.LastSerial
    /// reads it.
    /// </summary>
    public static TheoryData<Func<Service, View.Control>, View.Control, byte, string> Controls => new()
    {
        { v => new Pay(v, 1, 1, 1, 1, 1, 1, ""), new Pay(), 0, "00000001 00000001 00000001 00000001 00000001 00000001 00" },
        { v => new Derive(v, 7, "c", "ab"), new Derive(), 1, "00000007 01 63 02 6162" },
        { v => new Bind(v, 2, "c", "a", "u", "t", "p"), new Bind(), 2, "00000002 01 63 01 61 01 75 01 74 01 70" },
        { v => new TemporaryFromCredential(v, 3, "c", "a", "b", 0x0102030405060708, 2, "s"), new TemporaryFromCredential(), 3,
            "00000003 01 63 01 61 01 62 0102030405060708 02 01 73" },
        { v => new TemporaryFromLogin(v, 4, "u", "t", "p", 0x11223344, "a", -1, 1, ""), new TemporaryFromLogin(), 4,
            "00000004 01 75 01 74 01 70 11223344 01 61 FFFFFFFFFFFFFFFF 01 00" },
        { v => new Transfer(v, 5, "u", "t", "p", "a", "x", "y"), new Transfer(), 5, "00000005 01 75 01 74 01 70 01 61 01 78 01 79" },
    };

    [Theory]
    [MemberData(nameof(Controls))]
    public void Controls_marshal_their_fields_in_order_read_them_back_and_go_out_to_view_0(
        Func<Service, View.Control> make, View.Control empty, byte controlindex, string hex)
    {
        var service = (Service)_context.getSessionOrGlobalView(0)!;
        var control = make(service);
        // Both sides go through Hex, so the spaces in the expected text do not matter.
        Assert.Equal(Hex.Of(Hex.Bytes(hex)), Hex.Of(control.marshal(new OctetsStream())));
        // A remainder of 0 shows that reading used up every byte; writing the copy again below
        // shows that no field was lost or swapped.
        Assert.Equal(0, empty.unmarshal(OctetsStream.wrap(new Octets(Hex.Bytes(hex)))).remain());
        Assert.Equal(Hex.Of(Hex.Bytes(hex)), Hex.Of(empty.marshal(new OctetsStream())));
        Assert.Equal(controlindex, control.getControlIndex());
        Assert.Equal(0, control.getViewClassIndex());
        // Guards against a printed form that lists fields as name=value, which for some controls
        // would include a login token.
        Assert.DoesNotContain("=", control.ToString(), StringComparison.Ordinal);

        control.send();
        var (type, payload) = Assert.Single(_session.transport.sent);
        Assert.Equal(SendControlToServer.PROTOCOL_TYPE, type);
        var sent = new SendControlToServer();
        sent.unmarshal(OctetsStream.wrap(new Octets(payload)));
        // Class 0 and instance 0 address the Service view. The fields travel as binary in
        // controlparameter, so stringdata stays empty.
        Assert.Equal((1, 0L, (short)0, 0, controlindex, ""), (sent.providerid, sent.sessionid, sent.classindex, sent.instanceindex, sent.controlindex, sent.stringdata));
        Assert.Equal(Hex.Of(Hex.Bytes(hex)), Hex.Of(sent.controlparameter));
    }

    [Fact]
    public void The_service_operations_send_their_control_at_once()
    {
        var service = (Service)_context.getSessionOrGlobalView(0)!;
        // Unlike the constructors, these methods send without a call to send(). One call each, in
        // the order of their indices, must therefore give 0 to 5.
        service.Pay(1, 2, 3, 4, 5, 6, "r");
        service.Derive(1, "c", "a");
        service.Bind(1, "c", "a", "u", "t", "p");
        service.TemporaryFromCredential(1, "c", "a", "b", 1, 1, "");
        service.TemporaryFromLogin(1, "u", "t", "p", 1, "a", 1, 1, "");
        service.Transfer(1, "u", "t", "p", "a", "x", "y");
        var indices = _session.transport.sent.Select(s =>
        {
            var c = new SendControlToServer();
            c.unmarshal(OctetsStream.wrap(new Octets(s.payload)));
            return c.controlindex;
        });
        Assert.Equal([0, 1, 2, 3, 4, 5], indices.Select(i => (int)i));
    }

    [Fact]
    public void The_answer_bean_hashes_and_orders_by_its_fields()
    {
        var r = new Result(1, 2, 3, "");
        // Each step multiplies by 32 and adds the next field: 1, then 34, then 1091, then 34912
        // plus the hash of the text. The order of the fields therefore matters.
        Assert.Equal(((1 * 32 + 2) * 32 + 3) * 32 + morvel.util.Beans.hashOf(""), r.GetHashCode());
        Assert.Equal(new Result(1, 2, 3, ""), r);
        // The first two fields are equal, so -1 against 3 decides; the text "z", which would sort
        // later, is not reached.
        Assert.True(new Result(1, 2, -1, "z").CompareTo(r) < 0);
        // Three 4-byte integers, then the length 0 of the empty text.
        Assert.Equal(Hex.Of(Hex.Bytes("00000001 00000002 00000003 00")), Hex.Of(Bean(r)));
    }
}

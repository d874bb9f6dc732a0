using morvel.codec;
using morvel.endpoint;
using morvel.endpoint.providerendpoint;
using morvel.providerendpoint;

namespace Morvel.Tests.endpoint.views;

/// <summary>The view-data rules and the listeners, on a view written as generated code would be.</summary>
public sealed class GeneratedViewTests
{
    private readonly FakeSession _session = new();
    private readonly StaticViewContextImpl _context;
    private readonly ScoreView _view;
    private readonly List<string> _events = new();

    public GeneratedViewTests()
    {
        _context = new StaticViewContextImpl(7, new Dictionary<short, Type> { [1] = typeof(ScoreView) }, _session);
        // The view is there as soon as the context is built; no message has to open it.
        _view = (ScoreView)_context.getSessionOrGlobalView(1)!;
    }

    private static Octets Int(int v) => new OctetsStream().marshal(v);

    private void Data(params ViewVariableData[] records) =>
        _context.onSyncViewToClients(new SyncViewToClients(7, [], 1, 0, SyncViewToClients.DT_VIEW_DATA, records.ToList(), new(), ""));

    /// <summary>
    /// The high bit of the field byte marks a whole value. Without it the byte is a field number,
    /// as in Field.
    /// </summary>
    private static ViewVariableData Whole(byte index, Octets data) => new(index, 0x80, data, new Octets());

    private static ViewVariableData Field(byte index, byte field, Octets data) => new(index, field, data, new Octets());

    /// <summary>
    /// Empty data is what makes a record a commit; the field byte of 0 alone would read as field 0.
    /// </summary>
    private static ViewVariableData Commit(byte index) => new(index, 0, new Octets(), new Octets());

    /// <summary>
    /// The high bit of the index byte marks a delete, so variable 1 is sent as 0x81.
    /// </summary>
    private static ViewVariableData Delete(byte index) => new((byte)(index | 0x80), 0, new Octets(), new Octets());

    /// <summary>
    /// The text is made when the event arrives. The view changes its pair array in place, so
    /// keeping the event and formatting it later could show newer numbers.
    /// </summary>
    private void Record(ViewChangedEvent e) =>
        _events.Add(e.fieldname + " " + e.type + " " + (e.value is int[] p ? string.Join(",", p) : e.value) + " @" + e.sessionid);

    /// <summary>
    /// The copy is needed because the list is cleared before returning.
    /// </summary>
    private List<string> Take()
    {
        var all = _events.ToList();
        _events.Clear();
        return all;
    }

    [Fact]
    public void Whole_values_commits_fields_and_deletes_report_by_the_rules()
    {
        _view.registerListener(Record);

        // Score is absent at first, so 5 is NEW and 6 is REPLACE. The commit finds no gathered
        // change and reports TOUCH, the delete still carries the old 6, and 8 is NEW again because
        // the delete marked the variable absent.
        Data(Whole(0, Int(5)), Whole(0, Int(6)), Commit(0), Delete(0), Whole(0, Int(8)));
        Assert.Equal(["score NEW 5 @42", "score REPLACE 6 @42", "score TOUCH 6 @42", "score DELETE 6 @42", "score NEW 8 @42"], Take());

        // Fields of the bound variable report nothing until the commit, which reports the gathered type once.
        Data(Field(1, 0, Int(1)));
        Assert.Empty(Take());
        // The first commit reports NEW and resets the gathered type, so the second says TOUCH.
        // Setting field 1 to 3 on the present pair then gathers REPLACE.
        Data(Commit(1), Commit(1), Field(1, 1, Int(3)), Commit(1));
        Assert.Equal(["pair NEW 1,0 @42", "pair TOUCH 1,0 @42", "pair REPLACE 1,3 @42"], Take());
        Data(Delete(1));
        Assert.Equal(["pair DELETE 1,3 @42"], Take());

        int seen = 0;
        _view.visitScore(v => seen = v);
        Assert.Equal(8, seen);
        Data(Delete(0));
        // The visitor is not called for a deleted variable, so seen stays 8 and does not become
        // -1.
        _view.visitScore(v => seen = -1);
        Assert.Equal(8, seen);
    }

    /// <summary>
    /// Index 2 is the first one past the class's variables. 0x85 is a delete of variable 5, and the
    /// text names 5, without the delete bit.
    /// </summary>
    [Theory]
    [InlineData(2, 0x80, "2")]
    [InlineData(0x85, 0, "5")]
    public void An_index_the_class_lacks_fails_with_the_lost_variable_text(byte index, byte field, string named)
    {
        var e = Assert.Throws<InvalidOperationException>(() => Data(new ViewVariableData(index, field, Int(1), new Octets())));
        Assert.Equal("view \"[class = ScoreView ProviderId = 7 classindex = 1]\" lost var index = \"" + named + "\"", e.Message);
    }

    [Fact]
    public void A_record_too_short_for_its_value_fails_with_a_clear_text()
    {
        var e = Assert.Throws<InvalidDataException>(() => Data(Whole(0, new Octets([0, 1]))));
        Assert.Equal("view data too short: 2 bytes for a 4-byte number", e.Message);
    }

    [Fact]
    public void A_listener_registered_twice_is_called_twice_and_one_unregistering_leaves_one()
    {
        ViewChangedListener l = Record;
        _view.registerListener("score", l);
        var second = _view.registerListener("score", l);
        Data(Whole(0, Int(1)));
        Assert.Equal(2, Take().Count);

        second();
        Data(Whole(0, Int(2)));
        Assert.Single(Take());

        // Both forms remove the last occurrence only; the field's last listener gone, changes notify nobody.
        var all = _view.registerListener(l);
        all();
        Data(Whole(0, Int(3)));
        Assert.Single(Take());
        // Removal goes by listener and not by registration, so calling the same action a second
        // time takes away the one registration of l left on score.
        second();
        Data(Whole(0, Int(4)), Whole(1, new OctetsStream().marshal(1).marshal(2)));
        Assert.Empty(Take());
    }

    [Fact]
    public void An_unknown_field_name_registers_nothing_and_shares_one_do_nothing_action()
    {
        var a = _view.registerListener("gold", Record);
        var b = _view.registerListener("silver", Record);
        Assert.Same(a, b);
        a();
        a();
        Data(Whole(0, Int(1)));
        Assert.Empty(Take());
    }

    [Fact]
    public void A_listener_added_during_a_notification_runs_from_the_next_one()
    {
        // The list is empty at the start of both rounds, so the condition holds in each and Record
        // is registered twice. Neither registration runs in the round that made it, which is why
        // the second round shows Record once.
        _view.registerListener("score", e =>
        {
            _events.Add("outer " + e.value);
            if (_events.Count == 1)
                _view.registerListener("score", Record);
        });
        Data(Whole(0, Int(1)));
        Assert.Equal(["outer 1"], Take());
        Data(Whole(0, Int(2)));
        Assert.Equal(["outer 2", "score REPLACE 2 @42"], Take());
    }

    [Fact]
    public void A_failing_listener_ends_the_message_and_a_closed_view_keeps_no_listeners()
    {
        _view.registerListener("score", _ => throw new InvalidOperationException("listener failed"));
        _view.registerListener("pair", Record);
        // The exception leaves through Data, and the record for pair after it in the same message
        // is not applied, so its listener stays silent.
        Assert.Throws<InvalidOperationException>(() => Data(Whole(0, Int(1)), Whole(1, new OctetsStream().marshal(1).marshal(2))));
        Assert.Empty(Take());

        _view.doClose();
        Data(Whole(0, Int(1)), Whole(1, new OctetsStream().marshal(1).marshal(2)));
        Assert.Empty(Take());
        _view.registerListener("pair", Record);
        // The closed view still stored 1,2 from the message above and accepts new listeners, so
        // this commit reports the stored pair as TOUCH.
        Data(Commit(1));
        Assert.Equal(["pair TOUCH 1,2 @42"], Take());
    }

    [Fact]
    public void Registering_on_another_thread_while_records_apply_loses_no_notification()
    {
        int seen = 0;
        _view.registerListener("score", _ => seen++);
        // Each pass registers a listener for all fields and at once calls the returned action to
        // remove it, changing the listeners of score while the loop below notifies them. Only the
        // thread calling Data touches seen, so it needs no lock.
        var churn = Task.Run(() =>
        {
            for (int i = 0; i < 5_000; i++)
                _view.registerListener(_ => { })();
        });
        for (int i = 0; i < 5_000; i++)
            Data(Whole(0, Int(i)));
        Morvel.Tests.util.Bounded.Completes(churn);
        Assert.Equal(5_000, seen);
    }

    [Fact]
    public void The_event_s_text_is_the_view_session_field_value_and_type()
    {
        Assert.Equal("[class = ScoreView ProviderId = 7 classindex = 1] 42 score 5 NEW", new ViewChangedEvent(_view, 42, "score", 5, ViewChangedType.NEW).ToString());
        // A null field name and a null value each leave an empty piece, hence the three spaces
        // before DELETE.
        Assert.Equal("[class = ScoreView ProviderId = 7 classindex = 1] -1   DELETE", new ViewChangedEvent(_view, -1, null, null, ViewChangedType.DELETE).ToString());
        Assert.Equal(new ViewChangedEvent(_view, 1, "a", 2, ViewChangedType.TOUCH), new ViewChangedEvent(_view, 1, "a", 2, ViewChangedType.TOUCH));
    }
}

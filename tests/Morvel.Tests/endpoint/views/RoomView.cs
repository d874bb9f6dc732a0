using morvel.codec;
using morvel.endpoint;

namespace Morvel.Tests.endpoint.views;

/// <summary>A generated-style temporary view, class 2: variable 0 "title" (string), per member too; a text control.</summary>
internal sealed class RoomView : TemporaryView
{
    /// <summary>Every call of every room, in order; the tests using it run one at a time.</summary>
    public static readonly CallLog calls = new();

    private static readonly IReadOnlySet<string> s_names = new HashSet<string> { "title" };

    private readonly Dictionary<long, string> titles = new();

    public RoomView(AbstractViewContext context) : base(context)
    {
    }

    public override short getClassIndex() => 2;

    public override IReadOnlySet<string> getFieldNames() => s_names;

    protected override void onData(long sessionid, byte index, byte field, Octets data, Octets dataremoved)
    {
        if ((index & 0x7F) != 0)
            throw new InvalidOperationException(lostVarText(index & 0x7F));
        if ((index & 0x80) != 0)
        {
            titles.Remove(sessionid, out var old);
            onViewChanged(sessionid, "title", old, ViewChangedType.DELETE);
        }
        else if ((field & 0x80) != 0)
        {
            var t = titles.ContainsKey(sessionid) ? ViewChangedType.REPLACE : ViewChangedType.NEW;
            titles[sessionid] = ViewDataReader.readString(data);
            onViewChanged(sessionid, "title", titles[sessionid], t);
        }
    }

    protected override void onOpen(ICollection<long> sessionids) => calls.Add(this + " open " + string.Join(",", sessionids.Order()));

    protected override void onClose() => calls.Add(this + " close");

    protected override void onAttach(long sessionid) => calls.Add(this + " attach " + sessionid);

    protected override void detach(long sessionid, byte reason) => onDetach(sessionid, reason);

    protected override void onDetach(long sessionid, byte reason) => calls.Add(this + " detach " + sessionid + " " + reason);
}

/// <summary>A view package of the tests: provider 7 with the score view (class 1) and the room (class 2).</summary>
internal sealed class TestViews : View.StaticManager
{
    public int getProviderId() => 7;

    public IDictionary<short, Type> getClasses() => new Dictionary<short, Type> { [1] = typeof(ScoreView), [2] = typeof(RoomView) };
}

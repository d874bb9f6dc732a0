/*
 * Applies view-data records to two variables and reports the changes to listeners. For each
 * record, onData tests in turn for a delete, a commit, a whole value and a single field. The
 * presence bits in __flags__ choose between NEW and REPLACE and let visitScore skip an absent
 * score, while __type__ carries the kind of change from field records to the commit. Add goes the
 * other way and sends an AddControl.
 */
using morvel.codec;
using morvel.endpoint;

namespace Morvel.Tests.endpoint.views;

/// <summary>
/// A view written as generated code would be: variable 0 "score" (int, whole values), variable 1 "pair" (a bound
/// structure of two int fields, changed field by field and reported by the commit), and a control.
/// </summary>
internal sealed class ScoreView : View
{
    private static readonly IReadOnlySet<string> s_names = new HashSet<string> { "score", "pair" };

    /// <summary>
    /// Bit 0 stands for score and bit 1 for pair; a set bit means the variable is present.
    /// </summary>
    private int __flags__;
    private ViewChangedType __type__ = ViewChangedType.TOUCH;
    private int score;
    private int[] pair = [0, 0];

    public ScoreView(AbstractViewContext context) : base(context)
    {
    }

    public override short getClassIndex() => 1;

    public override IReadOnlySet<string> getFieldNames() => s_names;

    public void visitScore(ViewVisitor<int> visitor) => visit(ref __flags__, 1, ref score, visitor);

    public void Add(int amount) => new AddControl(this, amount).send();

    protected override void onData(long sessionid, byte index, byte field, Octets data, Octets dataremoved)
    {
        int var = index & 0x7F;
        if (var > 1)
            throw new InvalidOperationException(lostVarText(var));
        int bit = 1 << var;
        // Read before the branches below set the bit, or a first value would look like a
        // replacement.
        bool had = (__flags__ & bit) != 0;
        if ((index & 0x80) != 0)
        {
            // Only the bit is cleared; the value stays, so the event can carry it.
            __flags__ &= ~bit;
            if (var == 0)
                onViewChanged(sessionid, "score", score, ViewChangedType.DELETE);
            else
                onViewChanged(sessionid, "pair", pair, ViewChangedType.DELETE);
            return;
        }
        // Must come before the field branch, which would try to read an int from empty data.
        if (data.size() == 0)
        {
            var t = __type__;
            __type__ = ViewChangedType.TOUCH;
            if (var == 0)
                onViewChanged(sessionid, "score", score, t);
            else
                onViewChanged(sessionid, "pair", pair, t);
            return;
        }
        if ((field & 0x80) != 0)
        {
            __flags__ |= bit;
            var t = had ? ViewChangedType.REPLACE : ViewChangedType.NEW;
            if (var == 0)
            {
                score = ViewDataReader.readInt(data);
                onViewChanged(sessionid, "score", score, t);
            }
            else
            {
                // The second int starts at byte 4.
                pair = [ViewDataReader.readInt(data), ViewDataReader.readInt(new Octets(data, 4, data.size() - 4))];
                onViewChanged(sessionid, "pair", pair, t);
            }
            return;
        }
        // Other field records, such as one for score or field 2 of pair, are ignored without an
        // event.
        if (var == 1 && field < 2)
        {
            if (!had)
            {
                // Starts from zeros, so after deleting 1,3 a first field of 4 gives 4,0 and not
                // 4,3.
                pair = [0, 0];
                __flags__ |= bit;
            }
            pair[field] = ViewDataReader.readInt(data);
            __type__ = had ? ViewChangedType.REPLACE : ViewChangedType.NEW;
        }
    }

    /// <summary>Control 4 of the class: one int.</summary>
    internal sealed class AddControl(View? view, int amount) : Control(view)
    {
        public int amount = amount;

        public override short getViewClassIndex() => 1;

        public override byte getControlIndex() => 4;

        public override OctetsStream marshal(OctetsStream os) => os.marshal(amount);

        public override OctetsStream unmarshal(OctetsStream os)
        {
            amount = os.unmarshal_int();
            return os;
        }
    }
}

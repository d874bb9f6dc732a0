/*
 * Hand-written counterparts of generated view classes, giving the script tests a small known
 * protocol. CoinViews maps class index 1 to CoinView, incoming data for variable 0 updates its
 * coins and notifies listeners, and Spend carries one int the other way.
 */
using morvel.codec;
using morvel.endpoint;

namespace Vantor.Tests.net;

/// <summary>A generated-style view for the scripts' tests: provider 7, class 1, variable 0 "coins" (int), control 2.</summary>
public sealed class CoinView : View
{
    private static readonly IReadOnlySet<string> s_names = new HashSet<string> { "coins" };

    private int coins;

    public CoinView(AbstractViewContext context) : base(context)
    {
    }

    public override short getClassIndex() => 1;

    public override IReadOnlySet<string> getFieldNames() => s_names;

    public void Spend(int amount) => new Spend(this, amount).send();

    /// <summary>
    /// Variable 0 is the one index accepted; any other throws, with the low seven bits of the index
    /// given in the message. The field is updated before listeners are told, so they see the new
    /// value.
    /// </summary>
    protected override void onData(long sessionid, byte index, byte field, Octets data, Octets dataremoved)
    {
        if (index != 0)
            throw new InvalidOperationException(lostVarText(index & 0x7F));
        coins = ViewDataReader.readInt(data);
        onViewChanged(sessionid, "coins", coins, ViewChangedType.NEW);
    }
}

/// <summary>Control 2 of <see cref="CoinView"/>: one int.</summary>
public sealed class Spend(View? view, int amount) : View.Control(view)
{
    public int amount = amount;

    public override short getViewClassIndex() => 1;

    public override byte getControlIndex() => 2;

    /// <summary>
    /// Writes the int that unmarshal reads back; the two must keep the same fields in the same
    /// order.
    /// </summary>
    public override OctetsStream marshal(OctetsStream os) => os.marshal(amount);

    public override OctetsStream unmarshal(OctetsStream os)
    {
        amount = os.unmarshal_int();
        return os;
    }
}

/// <summary>The package of <see cref="CoinView"/>.</summary>
public sealed class CoinViews : View.StaticManager
{
    public int getProviderId() => 7;

    /// <summary>
    /// The key must equal CoinView.getClassIndex(), and Spend.getViewClassIndex() returns the same
    /// 1.
    /// </summary>
    public IDictionary<short, Type> getClasses() => new Dictionary<short, Type> { [1] = typeof(CoinView) };
}

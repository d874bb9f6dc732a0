using morvel.codec;
using morvel.endpoint;

namespace Quellar.Views;

/// <summary>Control 0 of <see cref="Player"/>: asks for an amount of gold.</summary>
public sealed class Claim : View.Control
{
    public const byte CONTROL_INDEX = 0;

    public int amount;

    /// <summary>A control of the view (none for one that is only read back).</summary>
    public Claim(View? view, int amount) : base(view)
    {
        this.amount = amount;
    }

    public override short getViewClassIndex() => Player.CLASS_INDEX;

    public override byte getControlIndex() => CONTROL_INDEX;

    public override OctetsStream marshal(OctetsStream os) => os.marshal(amount);

    public override OctetsStream unmarshal(OctetsStream os)
    {
        amount = os.unmarshal_int();
        return os;
    }
}

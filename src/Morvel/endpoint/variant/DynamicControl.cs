using morvel.codec;

namespace morvel.endpoint.variant;

/// <summary>A control of a dynamic view: its argument, written by the control's structure method.</summary>
public abstract class DynamicControl : View.Control
{
    private readonly View outer;
    private readonly ControlDefine define;
    private readonly Variant arg;

    private protected DynamicControl(View outer, ControlDefine define, Variant arg) : base(outer)
    {
        this.outer = outer;
        this.define = define;
        this.arg = arg;
    }

    public override short getViewClassIndex() => outer.getClassIndex();

    public override byte getControlIndex() => define.ctrlindex;

    public override OctetsStream marshal(OctetsStream os) => define.method.marshal(os, arg);

    /// <summary>A dynamic control is never read back; the stream is left as it is.</summary>
    public override OctetsStream unmarshal(OctetsStream os) => os;
}

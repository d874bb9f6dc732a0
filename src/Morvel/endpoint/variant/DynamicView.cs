using morvel.codec;

namespace morvel.endpoint.variant;

/// <summary>A session or global view that its provider declared at run time.</summary>
public sealed class DynamicView : View
{
    private readonly DynamicViewImpl impl;
    private readonly DynamicViewImpl.FireViewChanged fire;

    public DynamicView(int providerId, ViewDefine define, AbstractViewContext viewContext) : base(viewContext)
    {
        impl = new DynamicViewImpl(providerId, define);
        variantView = new VariantViewImpl(this);
        fire = onViewChanged;
    }

    /// <summary>The view's face for scripts.</summary>
    public AbstractVariantView variantView { get; }

    public override short getClassIndex() => impl.classindex;

    public override IReadOnlySet<string> getFieldNames() => impl.getFieldNames();

    protected override void onData(long sessionid, byte index, byte field, Octets data, Octets dataremoved) =>
        impl.onData(sessionid, index, field, data, dataremoved, fire);

    /// <summary>"[view = " + name + " ProviderId = " + id + " classindex = " + index + "]".</summary>
    public override string ToString() => variantView.ToString()!;

    /// <summary>The face of a <see cref="DynamicView"/>.</summary>
    public sealed class VariantViewImpl : VariantViewImplBase
    {
        internal VariantViewImpl(DynamicView outer) : base(outer, outer.impl)
        {
        }

        public override int getInstanceIndex() => 0;

        public override bool isTemporaryView() => false;

        public override string ToString() => TextStart() + "]";

        private protected override Control makeControl(ControlDefine define, Variant arg) => new _Control((DynamicView)getView(), define, arg);
    }

    /// <summary>A control of a <see cref="DynamicView"/>.</summary>
    public sealed class _Control : DynamicControl
    {
        internal _Control(DynamicView outer, ControlDefine define, Variant arg) : base(outer, define, arg)
        {
        }
    }
}

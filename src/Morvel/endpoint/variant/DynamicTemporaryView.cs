using System.Globalization;
using morvel.codec;

namespace morvel.endpoint.variant;

/// <summary>A temporary view that its provider declared at run time; its handler hears of opening, members and closing.</summary>
public sealed class DynamicTemporaryView : TemporaryView
{
    private readonly DynamicViewImpl impl;
    private readonly DynamicViewImpl.FireViewChanged fire;
    private readonly TemporaryViewHandler handler;

    /// <param name="handler">The handler for the view's whole life.</param>
    public DynamicTemporaryView(int providerId, ViewDefine define, TemporaryViewHandler handler, AbstractViewContext viewContext) : base(viewContext)
    {
        ArgumentNullException.ThrowIfNull(handler);
        impl = new DynamicViewImpl(providerId, define);
        this.handler = handler;
        variantView = new VariantViewImpl(this);
        fire = onViewChanged;
    }

    /// <summary>The view's face for scripts.</summary>
    public AbstractVariantView variantView { get; }

    public override short getClassIndex() => impl.classindex;

    public override IReadOnlySet<string> getFieldNames() => impl.getFieldNames();

    protected override void onData(long sessionid, byte index, byte field, Octets data, Octets dataremoved) =>
        impl.onData(sessionid, index, field, data, dataremoved, fire);

    protected override void onOpen(ICollection<long> sessionids) => handler.onOpen(variantView, sessionids);

    protected override void onClose() => handler.onClose(variantView);

    protected override void onAttach(long sessionid) => handler.onAttach(variantView, sessionid);

    protected override void onDetach(long sessionid, byte reason) => handler.onDetach(variantView, sessionid, reason);

    /// <summary>Tells the handler, then drops the member's values without an event.</summary>
    protected override void detach(long sessionid, byte reason)
    {
        onDetach(sessionid, reason);
        impl.removeSession(sessionid);
    }

    /// <summary>"[view = " + name + " ProviderId = " + id + " classindex = " + index + " instanceindex = " + instance + "]".</summary>
    public override string ToString() => variantView.ToString()!;

    /// <summary>The face of a <see cref="DynamicTemporaryView"/>.</summary>
    public sealed class VariantViewImpl : VariantViewImplBase
    {
        internal VariantViewImpl(DynamicTemporaryView outer) : base(outer, outer.impl)
        {
        }

        public override int getInstanceIndex() => ((DynamicTemporaryView)getView()).getInstanceIndex();

        public override bool isTemporaryView() => true;

        public override string ToString() => TextStart() + " instanceindex = " + getInstanceIndex().ToString(CultureInfo.InvariantCulture) + "]";

        private protected override Control makeControl(ControlDefine define, Variant arg) => new _Control((DynamicTemporaryView)getView(), define, arg);
    }

    /// <summary>A control of a <see cref="DynamicTemporaryView"/>.</summary>
    public sealed class _Control : DynamicControl
    {
        internal _Control(DynamicTemporaryView outer, ControlDefine define, Variant arg) : base(outer, define, arg)
        {
        }
    }
}

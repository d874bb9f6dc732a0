using morvel.endpoint.providerendpoint;

namespace morvel.endpoint;

/// <summary>The view context of a provider's generated view classes.</summary>
public sealed partial class StaticViewContextImpl : AbstractViewContext
{
    /// <summary>Makes the context's views from its class map.</summary>
    public sealed class CreateViewInstance : ViewContextImpl.createViewInstance
    {
        private readonly int pvid;
        private readonly StaticViewContextImpl impl;

        public CreateViewInstance(int pvid, StaticViewContextImpl impl)
        {
            ArgumentNullException.ThrowIfNull(impl);
            this.pvid = pvid;
            this.impl = impl;
        }

        public int getProviderId() => pvid;

        public View? createView(short classindex) =>
            impl.viewClasses.TryGetValue(classindex, out var make) ? make(impl) : null;
    }

    private readonly ViewContextImpl impl;
    private readonly Dictionary<short, Func<StaticViewContextImpl, View>> viewClasses = new();

    /// <summary>
    /// A context over its own copy of the class map; one instance of every class is made and dropped, so each
    /// generated class learns the provider id it serves.
    /// </summary>
    /// <exception cref="ArgumentException">A class is not a view class, is abstract or has no constructor taking its view context.</exception>
    public StaticViewContextImpl(int pvid, IDictionary<short, Type> classes, EndpointManager netmanager)
    {
        ArgumentNullException.ThrowIfNull(classes);
        ArgumentNullException.ThrowIfNull(netmanager);
        foreach (var (index, type) in classes)
            viewClasses.Add(index, ViewClassMakers.Of(type));
        impl = new ViewContextImpl(new CreateViewInstance(pvid, this), netmanager);
        foreach (var make in viewClasses.Values)
            _ = make(this);
    }

    public override ViewContextKind getKind() => ViewContextKind.Static;

    public override int getProviderId() => impl.getProviderId();

    public override EndpointManager getEndpointManager() => impl.getEndpointManager();

    public override View? getSessionOrGlobalView(short classindex) => impl.getSessionOrGlobalView(classindex);

    public override TemporaryView? findTemporaryView(short classindex, int instanceindex) => impl.findTemporaryView(classindex, instanceindex);

    public override void onSyncViewToClients(SyncViewToClients p) => impl.onSyncViewToClients(p);

    public override void clear() => impl.clear();
}

using morvel.defines;
using morvel.endpoint.providerendpoint;

namespace morvel.endpoint.variant;

/// <summary>
/// The view context of a provider's dynamic views: their definitions from the login reply, the views made from
/// them on demand, and the handlers of the temporary ones by name.
/// </summary>
/// <remarks>
/// Its handler lock guards the handlers only. A view is made under the store's lock and asks for its handler then
/// (store lock, then handler lock); nothing takes them the other way round. The definitions and name maps are
/// written in the constructor only.
/// </remarks>
public sealed class VariantViewContextImpl : AbstractViewContext, SupportManageVariant
{
    private static readonly HollowTempViewHandler hollowTempViewHandler = new();

    /// <summary>Makes the context's views from its definitions.</summary>
    public sealed class CreateViewInstance : ViewContextImpl.createViewInstance
    {
        private readonly int pvid;
        private readonly VariantViewContextImpl impl;

        public CreateViewInstance(int pvid, VariantViewContextImpl impl)
        {
            ArgumentNullException.ThrowIfNull(impl);
            this.pvid = pvid;
            this.impl = impl;
        }

        public int getProviderId() => pvid;

        public View? createView(short classindex) => impl.createViewInstance(classindex, impl);
    }

    private readonly Lock handlerLock = new();
    private readonly ViewContextImpl impl;
    private readonly IReadOnlyDictionary<short, ViewDefine> viewdefines;
    private readonly IReadOnlySet<string> tempviewnames;
    private readonly Dictionary<string, short> nametoidmap = new(StringComparer.Ordinal);
    private readonly Dictionary<string, TemporaryViewHandler> tempviewhandler = new(StringComparer.Ordinal);
    private readonly VariantManager variantmanager;
    private readonly Func<int, ViewDefine, TemporaryViewHandler, AbstractViewContext, View> viewCreator;

    /// <exception cref="InvalidDataException">Two views have the same name.</exception>
    public VariantViewContextImpl(int pvid, IReadOnlyDictionary<short, ViewDefine> viewdefines, IReadOnlySet<string> tempviewnames, EndpointManager netmanager)
    {
        ArgumentNullException.ThrowIfNull(viewdefines);
        ArgumentNullException.ThrowIfNull(tempviewnames);
        ArgumentNullException.ThrowIfNull(netmanager);
        impl = new ViewContextImpl(new CreateViewInstance(pvid, this), netmanager);
        this.viewdefines = viewdefines;
        this.tempviewnames = tempviewnames;
        foreach (var (classindex, define) in viewdefines)
        {
            if (!nametoidmap.TryAdd(define.viewName, classindex))
                throw new InvalidDataException("duplicate view name = " + define.viewName);
        }
        viewCreator = VariantManager.createDynamicViewInstance;
        variantmanager = new VariantManager(this, this);
    }

    /// <summary>The context of a provider's declarations, as the login reply carries them.</summary>
    /// <exception cref="InvalidDataException">The declarations are faulty; the text names what.</exception>
    public static VariantViewContextImpl createInstance(int pvid, VariantDefines defines, EndpointManager netmanager)
    {
        var viewdefines = new Dictionary<short, ViewDefine>();
        var tempnames = new HashSet<string>(StringComparer.Ordinal);
        VariantManager.parseViewDefines(defines, viewdefines, tempnames);
        return new VariantViewContextImpl(pvid, viewdefines, tempnames, netmanager);
    }

    public override ViewContextKind getKind() => ViewContextKind.Variant;

    public override int getProviderId() => impl.getProviderId();

    public override EndpointManager getEndpointManager() => impl.getEndpointManager();

    public override View? getSessionOrGlobalView(short classindex) => impl.getSessionOrGlobalView(classindex);

    public override TemporaryView? findTemporaryView(short classindex, int instanceindex) => impl.findTemporaryView(classindex, instanceindex);

    public override void onSyncViewToClients(SyncViewToClients p) => impl.onSyncViewToClients(p);

    public override void clear() => impl.clear();

    /// <exception cref="ArgumentException">"getViewClassIndex id not found[] name " and the name.</exception>
    public short getViewClassIndex(string viewname)
    {
        ArgumentNullException.ThrowIfNull(viewname);
        return nametoidmap.TryGetValue(viewname, out var classindex)
            ? classindex
            : throw new ArgumentException("getViewClassIndex id not found[] name " + viewname);
    }

    /// <summary>The handler of the temporary view's later instances; the ones made already keep theirs.</summary>
    /// <exception cref="ArgumentException">"temporary view named " and the quoted name and " not exist".</exception>
    public void setTemporaryViewHandler(string viewname, TemporaryViewHandler handler)
    {
        ArgumentNullException.ThrowIfNull(viewname);
        ArgumentNullException.ThrowIfNull(handler);
        lock (handlerLock)
        {
            if (!tempviewnames.Contains(viewname))
                throw new ArgumentException("temporary view named \"" + viewname + "\" not exist");
            tempviewhandler[viewname] = handler;
        }
    }

    public TemporaryViewHandler? getTemporaryViewHandler(string viewname, bool returnDeafault)
    {
        ArgumentNullException.ThrowIfNull(viewname);
        lock (handlerLock)
        {
            if (tempviewhandler.TryGetValue(viewname, out var handler))
                return handler;
        }
        return returnDeafault ? hollowTempViewHandler : null;
    }

    public VariantManager getVariantManager() => variantmanager;

    // A view takes the handler set for its name now and keeps it.
    internal View? createViewInstance(short classindex, AbstractViewContext context) =>
        viewdefines.TryGetValue(classindex, out var define)
            ? viewCreator(impl.getProviderId(), define, getTemporaryViewHandler(define.viewName, true)!, context)
            : null;
}

using morvel.defines;

namespace morvel.endpoint.variant;

/// <summary>
/// The entry to one provider's dynamic views in a session: views by name, texts to them, handlers of temporary
/// views. Its lookups never fail: whatever goes wrong on the way gives none.
/// </summary>
public sealed class VariantManager
{
    private readonly SupportManageVariant manager;
    private readonly ViewContext viewContext;

    internal VariantManager(SupportManageVariant manager, ViewContext viewContext)
    {
        this.manager = manager;
        this.viewContext = viewContext;
    }

    /// <summary>The manager of the provider's dynamic views in the session, or none.</summary>
    public static VariantManager? getInstance(EndpointManager? netmanager, int pvid) =>
        netmanager?.getViewContext(pvid, ViewContextKind.Variant) is SupportManageVariant context ? context.getVariantManager() : null;

    /// <summary>The session or global view of that name, made on first use; none for a name no view has.</summary>
    public VariantView? getSessionOrGlobalView(string viewname)
    {
        try
        {
            return FaceOf(viewContext.getSessionOrGlobalView(manager.getViewClassIndex(viewname)));
        }
        catch (Exception)
        {
            return null;
        }
    }

    /// <summary>The open instance of the temporary view of that name, or none.</summary>
    public VariantView? findTemporaryView(string viewname, int instanceindex)
    {
        try
        {
            return FaceOf(viewContext.findTemporaryView(manager.getViewClassIndex(viewname), instanceindex));
        }
        catch (Exception)
        {
            return null;
        }
    }

    /// <summary>Sends a text to the view on the server.</summary>
    /// <exception cref="InvalidCastException">The view is not one of the dynamic views' faces.</exception>
    public void sendMessage(VariantView view, string text)
    {
        ArgumentNullException.ThrowIfNull(view);
        viewContext.sendMessage(((AbstractVariantView)view).getView(), text);
    }

    /// <summary>The handler of the temporary view's instances made from now on.</summary>
    /// <exception cref="ArgumentException">The name is not a temporary view's.</exception>
    public void setTemporaryViewHandler(string viewname, TemporaryViewHandler handler) => manager.setTemporaryViewHandler(viewname, handler);

    /// <summary>The handler set for the name, or none.</summary>
    public TemporaryViewHandler? getTemporaryViewHandler(string viewname) => manager.getTemporaryViewHandler(viewname, false);

    /// <summary>Parses the declarations into definitions by class index and the names of the temporary views.</summary>
    /// <exception cref="InvalidDataException">The declarations are faulty; the text names what.</exception>
    public static void parseViewDefines(VariantDefines defines, IDictionary<short, ViewDefine> viewdefines, ISet<string> tempnames) =>
        new ViewDefine.VariantDefineParser(defines).parse(viewdefines, tempnames);

    /// <summary>A <see cref="DynamicTemporaryView"/> with the handler for a temporary definition, else a <see cref="DynamicView"/>.</summary>
    public static View createDynamicViewInstance(int pvid, ViewDefine define, TemporaryViewHandler handler, AbstractViewContext context)
    {
        ArgumentNullException.ThrowIfNull(define);
        return define.isTemporary
            ? new DynamicTemporaryView(pvid, define, handler, context)
            : new DynamicView(pvid, define, context);
    }

    private static VariantView? FaceOf(View? view) => view switch
    {
        DynamicView d => d.variantView,
        DynamicTemporaryView t => t.variantView,
        _ => null,
    };
}

namespace morvel.endpoint.variant;

/// <summary>What a variant view context offers its <see cref="VariantManager"/>.</summary>
public interface SupportManageVariant
{
    /// <exception cref="ArgumentException">The name is not a temporary view's.</exception>
    void setTemporaryViewHandler(string viewname, TemporaryViewHandler handler);

    /// <summary>The handler set for the name; when none is, the do-nothing handler if asked, else none.</summary>
    TemporaryViewHandler? getTemporaryViewHandler(string viewname, bool returnDeafault);

    /// <exception cref="ArgumentException">No view has the name.</exception>
    short getViewClassIndex(string viewname);

    VariantManager getVariantManager();
}

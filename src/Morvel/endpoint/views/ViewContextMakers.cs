using morvel.defines;
using morvel.endpoint.variant;

namespace morvel.endpoint;

/// <summary>
/// Where a logged-in session gets its view contexts from; a maker that is not set makes no context of its kind.
/// </summary>
/// <remarks>Set before any session starts; a test that replaces a maker puts the previous one back.</remarks>
public static class ViewContextMakers
{
    /// <summary>The authentication service's view classes for a provider id; its own views unless replaced.</summary>
    public static Func<int, View.StaticManager>? authenticationViews { get; set; } = static pvid => oskryviews.ViewManager.createInstance(pvid);

    /// <summary>A static context over a provider's class map; <see cref="StaticViewContextImpl"/> unless replaced.</summary>
    public static Func<int, IDictionary<short, Type>, EndpointManagerImpl, AbstractViewContext>? staticContext { get; set; } =
        static (pvid, classes, manager) => new StaticViewContextImpl(pvid, classes, manager);

    /// <summary>A variant context over a provider's declarations; <see cref="VariantViewContextImpl.createInstance"/> unless replaced.</summary>
    public static Func<int, VariantDefines, EndpointManagerImpl, AbstractViewContext>? variantContext { get; set; } =
        static (pvid, defines, manager) => VariantViewContextImpl.createInstance(pvid, defines, manager);
}

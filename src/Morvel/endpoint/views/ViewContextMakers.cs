using morvel.defines;

namespace morvel.endpoint;

/// <summary>
/// Where a logged-in session gets its view contexts from; a maker that is not set makes no context of its kind.
/// </summary>
/// <remarks>Set once at start-up by the view packages, before any session starts.</remarks>
public static class ViewContextMakers
{
    /// <summary>The authentication service's view classes for a provider id.</summary>
    public static Func<int, View.StaticManager>? authenticationViews { get; set; }

    /// <summary>A static context over a provider's class map.</summary>
    public static Func<int, IDictionary<short, Type>, EndpointManagerImpl, AbstractViewContext>? staticContext { get; set; }

    /// <summary>A variant context over a provider's declarations.</summary>
    public static Func<int, VariantDefines, EndpointManagerImpl, AbstractViewContext>? variantContext { get; set; }
}

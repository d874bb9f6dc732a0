namespace morvel.endpoint.oskryviews;

/// <summary>What the authentication service's views share.</summary>
internal static class ServiceViews
{
    internal const string NoSessionText = "the authentication service needs a logged-in session: there is no default session";

    /// <exception cref="InvalidOperationException">No session is logged in.</exception>
    internal static EndpointManager defaultManager() =>
        Endpoint.getDefaultEndpointManager() ?? throw new InvalidOperationException(NoSessionText);
}

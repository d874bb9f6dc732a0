using morvel.net;

namespace morvel.endpoint;

/// <summary>One client session as the views and the scripts see it.</summary>
public interface EndpointManager : ClientManager
{
    /// <summary>The session's id; −1 until the login succeeded.</summary>
    long getSessionID();

    /// <summary>The account's flags; 0 until the login succeeded.</summary>
    long getAccountFlags();

    /// <summary>The first context of that provider and kind, or none.</summary>
    ViewContext? getViewContext(int pvid, ViewContextKind kind);
}

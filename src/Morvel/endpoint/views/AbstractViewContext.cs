using morvel.endpoint.providerendpoint;

namespace morvel.endpoint;

/// <summary>A view context as the session manager drives it: view data in, cleared at the end.</summary>
public abstract class AbstractViewContext : ViewContext
{
    public abstract View? getSessionOrGlobalView(short classindex);

    public abstract TemporaryView? findTemporaryView(short classindex, int instanceindex);

    public abstract EndpointManager getEndpointManager();

    public abstract int getProviderId();

    public abstract ViewContextKind getKind();

    public abstract void sendMessage(View view, string text);

    /// <summary>Applies one view-data message of this context's provider.</summary>
    public abstract void onSyncViewToClients(SyncViewToClients p);

    /// <summary>Drops every view; the session has ended.</summary>
    public abstract void clear();
}

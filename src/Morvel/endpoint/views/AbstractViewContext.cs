using morvel.codec;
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

    /// <summary>
    /// Sends a text to the view on the server: {provider, session 0, class, instance (0 unless temporary), control
    /// index 255, no parameter, the text}.
    /// </summary>
    /// <exception cref="CodecException">The message could not be sent.</exception>
    public void sendMessage(View view, string text)
    {
        ArgumentNullException.ThrowIfNull(view);
        ArgumentNullException.ThrowIfNull(text);
        int instance = view is TemporaryView t ? t.getInstanceIndex() : 0;
        new SendControlToServer(getProviderId(), 0, view.getClassIndex(), instance, SendControlToServer.TEXT_CONTROL_INDEX, new Octets(), text)
            .send(getEndpointManager().getTransport()!);
    }

    /// <summary>Applies one view-data message of this context's provider.</summary>
    public abstract void onSyncViewToClients(SyncViewToClients p);

    /// <summary>Drops every view; the session has ended.</summary>
    public abstract void clear();
}

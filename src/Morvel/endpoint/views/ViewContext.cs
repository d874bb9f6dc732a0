namespace morvel.endpoint;

/// <summary>The views of one provider and kind within a session.</summary>
public interface ViewContext
{
    View? getSessionOrGlobalView(short classindex);

    TemporaryView? findTemporaryView(short classindex, int instanceindex);

    EndpointManager getEndpointManager();

    int getProviderId();

    ViewContextKind getKind();

    void sendMessage(View view, string text);
}

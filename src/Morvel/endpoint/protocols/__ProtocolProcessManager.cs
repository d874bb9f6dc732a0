using morvel.endpoint.providerendpoint;
using morvel.endpoint.switcherendpoint;

namespace morvel.endpoint;

/// <summary>Hands each arrived message to the session manager of its connection.</summary>
/// <remarks>A connection whose outermost manager is not a session manager is a programming error: the cast fails.</remarks>
public static class __ProtocolProcessManager
{
    public static void process(SHandShake p) => Of(p).process(p);

    public static void process(OnlineAnnounce p) => Of(p).process(p);

    public static void process(SessionKick p) => Of(p).process(p);

    public static void process(PingAndKeepAlive p) => Of(p).process(p);

    public static void process(ProviderLogin p) => Of(p).process(p);

    public static void process(SyncViewToClients p) => Of(p).process(p);

    public static void process(Tunnel p) => Of(p).process(p);

    private static EndpointManagerImpl Of(net.Protocol p) => (EndpointManagerImpl)p.getManager();
}

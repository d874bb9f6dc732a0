using morvel.defines;
using morvel.endpoint.providerendpoint;
using morvel.endpoint.switcherendpoint;

namespace morvel.endpoint;

public sealed partial class EndpointManagerImpl
{
    public void process(PingAndKeepAlive p) => keepalive.process(p);

    /// <summary>The switcher kicks the session; it closes the connection itself.</summary>
    public void process(SessionKick p)
    {
        onErrorOccured(ErrorSource.MORVEL, p.error);
        scriptExchange?.onClose(p.error);
    }

    /// <summary>Answers a provider's request with the login's data for it, or with the request's own data.</summary>
    public void process(ProviderLogin p)
    {
        var pldm = config.getLoginConfig()?.getProviderLoginDataManager();
        var data = pldm?.get(p.data.pvid) ?? p.data;
        new ProviderLogin(data).send(p.getTransport()!);
    }

    public void process(SyncViewToClients p)
    {
        viewContextMap.onSyncViewToClients(p);
        scriptExchange?.onSyncViewToClients(p);
    }

    public void process(Tunnel p)
    {
        if (listener is TunnelSupport ts)
            ts.onTunnel(p.providerid, p.label, p.data);
        scriptExchange?.onTunnel(p.providerid, p.label, p.data);
    }
}

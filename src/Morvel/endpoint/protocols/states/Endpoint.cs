using morvel.endpoint.providerendpoint;
using morvel.endpoint.switcherendpoint;
using morvel.net;

namespace morvel.endpoint.states;

/// <summary>The message tables of a session's phases, with the largest payload each type may send.</summary>
public static class Endpoint
{
    /// <summary>After the login request: what a logged-in session exchanges.</summary>
    public static readonly State EndpointClient = MakeClient();

    /// <summary>A new connection, until the switcher's key exchange has been processed.</summary>
    public static readonly State EndpointKeyExchange = MakeKeyExchange();

    /// <summary>While the login request is built and sent.</summary>
    public static readonly State EndpointSessionLogin = MakeSessionLogin();

    /// <summary>The table of a new connection.</summary>
    public static State getDefaultState() => EndpointKeyExchange;

    private static State MakeClient()
    {
        var s = new State();
        s.addStub<ProviderLogin>(ProviderLogin.PROTOCOL_TYPE, 0);
        s.addStub<OnlineAnnounce>(OnlineAnnounce.PROTOCOL_TYPE, 0);
        s.addStub<PingAndKeepAlive>(PingAndKeepAlive.PROTOCOL_TYPE, 8);
        s.addStub<SessionKick>(SessionKick.PROTOCOL_TYPE, 32);
        s.addStub<PortForward>(PortForward.PROTOCOL_TYPE, 1048576);
        s.addStub<SendControlToServer>(SendControlToServer.PROTOCOL_TYPE, 0);
        s.addStub<SyncViewToClients>(SyncViewToClients.PROTOCOL_TYPE, 0);
        s.addStub<Tunnel>(Tunnel.PROTOCOL_TYPE, 0);
        return s;
    }

    private static State MakeKeyExchange()
    {
        var s = new State();
        s.addStub<PingAndKeepAlive>(PingAndKeepAlive.PROTOCOL_TYPE, 8);
        s.addStub<SessionKick>(SessionKick.PROTOCOL_TYPE, 32);
        s.addStub<CHandShake>(CHandShake.PROTOCOL_TYPE, 1030);
        s.addStub<SHandShake>(SHandShake.PROTOCOL_TYPE, 2048);
        s.addStub<SessionLoginByToken>(SessionLoginByToken.PROTOCOL_TYPE, 16384);
        return s;
    }

    private static State MakeSessionLogin()
    {
        var s = new State();
        s.addStub<SessionLoginByToken>(SessionLoginByToken.PROTOCOL_TYPE, 16384);
        s.addStub<SessionKick>(SessionKick.PROTOCOL_TYPE, 32);
        s.addStub<ProviderLogin>(ProviderLogin.PROTOCOL_TYPE, 0);
        s.addStub<OnlineAnnounce>(OnlineAnnounce.PROTOCOL_TYPE, 0);
        return s;
    }
}

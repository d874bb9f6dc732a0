using System.Net;

namespace morvel.net;

/// <summary>The configuration of a client manager.</summary>
public interface ClientManagerConfig : ManagerConfig
{
    /// <summary>The numeric IPv4 or IPv6 address and port to connect to.</summary>
    IPEndPoint getPeerAddress();

    bool isAutoReconnect();

    /// <summary>Milliseconds a connect may take; 0 or less waits as long as the socket does.</summary>
    long getConnectTimeout();
}

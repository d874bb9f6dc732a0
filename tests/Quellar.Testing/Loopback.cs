using System.Net;
using System.Net.Sockets;

namespace Quellar.Testing;

/// <summary>Loopback addresses for socket tests.</summary>
public static class Loopback
{
    /// <summary>An end point on which nothing listens: a listener's port after it stopped.</summary>
    public static IPEndPoint RefusedEndPoint()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        var ep = (IPEndPoint)l.LocalEndpoint;
        l.Stop();
        return ep;
    }
}

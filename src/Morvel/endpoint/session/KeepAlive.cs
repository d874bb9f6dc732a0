using morvel.endpoint.switcherendpoint;
using morvel.net;

namespace morvel.endpoint;

/// <summary>A session's keep-alive pings.</summary>
public interface KeepAlive : IDisposable
{
    void startPingAndKeepAlive(Transport transport);

    void process(PingAndKeepAlive p);

    bool isTimeout();
}

/// <summary>The keep-alive of a session that has it switched off: does nothing.</summary>
public sealed class KeepAliveHollow : KeepAlive
{
    public static readonly KeepAliveHollow instance = new();

    private KeepAliveHollow()
    {
    }

    public void startPingAndKeepAlive(Transport transport)
    {
    }

    public void process(PingAndKeepAlive p)
    {
    }

    public bool isTimeout() => false;

    public void Dispose()
    {
    }
}

using morvel.endpoint.switcherendpoint;
using morvel.net;
using morvel.util;

namespace morvel.endpoint;

/// <summary>
/// Pings the switcher, waits <see cref="PING_TIMEOUT"/> seconds for the answer, pauses <see cref="KEEP_ALIVE_DELAY"/>
/// seconds and pings again; a missing answer closes the connection.
/// </summary>
/// <remarks>The timer runs on a timer thread; the answers arrive on the session's executor.</remarks>
public sealed class KeepAliveImpl : KeepAlive
{
    public const int PING_TIMEOUT = 5;
    public const int KEEP_ALIVE_DELAY = 50;

    private readonly EndpointManagerImpl impl;
    private readonly Alarm timer;
    private readonly TimeProvider _time;
    private volatile bool wait_response;
    private volatile bool timeout;

    public KeepAliveImpl(EndpointManagerImpl impl)
        : this(impl, TestHooks.KeepAliveTime)
    {
    }

    /// <summary>Test seam: <paramref name="time"/> is the clock of the timer and of the ping times.</summary>
    internal KeepAliveImpl(EndpointManagerImpl impl, TimeProvider time)
    {
        ArgumentNullException.ThrowIfNull(impl);
        ArgumentNullException.ThrowIfNull(time);
        this.impl = impl;
        _time = time;
        timer = new Alarm(OnTimer, _time);
    }

    public void startPingAndKeepAlive(Transport transport) => Ping(transport);

    public void process(PingAndKeepAlive p)
    {
        if (timeout)
            return;
        impl.endpointListener.onKeepAlived(unchecked((int)(Now() - p.timestamp)));
        // A ping-only session keeps the timer of its ping: the connection ends when it runs out.
        if (impl.isPingServerOnly)
            return;
        wait_response = false;
        timer.reset(KEEP_ALIVE_DELAY * 1000L);
    }

    public bool isTimeout() => timeout;

    public void Dispose() => timer.Dispose();

    private void Ping(Transport? transport)
    {
        // Armed before the ping leaves: an answer handled before send returns must find the wait and end it.
        wait_response = true;
        timer.reset(PING_TIMEOUT * 1000L);
        new PingAndKeepAlive(Now()).send(transport!);
    }

    private void OnTimer()
    {
        if (wait_response)
        {
            timeout = true;
            if (impl.getTransport() is { } t)
                impl.close(t);
            return;
        }
        try
        {
            Ping(impl.getTransport());
        }
        catch (Exception e)
        {
            Trace.error("startPingAndKeepAlive", e);
        }
    }

    // Milliseconds of the local date and time since 0001-01-01 00:00.
    private long Now() => _time.GetLocalNow().DateTime.Ticks / TimeSpan.TicksPerMillisecond;
}

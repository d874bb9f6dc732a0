using morvel.net;

namespace morvel.endpoint;

/// <summary>Hears every step of a session, on the session's executor.</summary>
/// <remarks>A listener that also implements <see cref="TunnelSupport"/> gets a tunnel sender when the session is made.</remarks>
public interface EndpointListener : ClientListener
{
    /// <summary>The connection is up; the key exchange starts.</summary>
    void onSocketConnected();

    /// <summary>The stream keys are in place; the login goes out next.</summary>
    void onKeyExchangeDone();

    /// <summary>A keep-alive answer came back after <paramref name="ms"/> milliseconds.</summary>
    void onKeepAlived(int ms);

    /// <summary>The session or the switcher reports a failure.</summary>
    void onErrorOccured(int source, int code, Exception? exception);
}

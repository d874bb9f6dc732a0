namespace VantorLib.Net;

/// <summary>Where the game's web content is served: set by the program once its embedded web server listens.</summary>
/// <remarks>Set from any thread; the scripts read it on the main thread.</remarks>
public static class WebServerAddress
{
    private static volatile string s_url = "";
    private static volatile Action? s_stop;

    /// <summary>The server's base address, such as "http://127.0.0.1:5000", or the empty text while none listens.</summary>
    public static string url => s_url;

    /// <summary>Publishes the address of a server that <paramref name="stop"/> switches off.</summary>
    public static void Set(string address, Action? stop)
    {
        ArgumentNullException.ThrowIfNull(address);
        s_stop = stop;
        s_url = address;
    }

    static WebServerAddress() => HostReset.Register(Clear);

    /// <summary>Forgets the address.</summary>
    public static void Clear()
    {
        s_url = "";
        s_stop = null;
    }

    /// <summary>Switches the server off and forgets its address; later requests to it find nothing listening.</summary>
    public static void stop()
    {
        var stop = s_stop;
        Clear();
        stop?.Invoke();
    }
}

using System.Globalization;
using System.Net;

namespace VantorLib.Net;

/// <summary>Where the scripts' sessions log in: set by the program before the scripts start.</summary>
/// <remarks>Main thread only once the scripts run.</remarks>
public static class GameServerAddress
{
    /// <summary>The switcher's numeric address text, or none when the program gave no server.</summary>
    public static string? server { get; private set; }

    public static int port { get; private set; }

    /// <summary>Sets the address the scripts read.</summary>
    public static void Set(IPEndPoint endPoint)
    {
        ArgumentNullException.ThrowIfNull(endPoint);
        server = endPoint.Address.ToString();
        port = endPoint.Port;
    }

    /// <summary>Forgets the address (the scripts then stay off line).</summary>
    public static void Clear()
    {
        server = null;
        port = 0;
    }

    /// <summary>The address as "server:port", or the empty text.</summary>
    public static string text =>
        server is null ? "" : (server.Contains(':', StringComparison.Ordinal) ? "[" + server + "]" : server) + ":" + port.ToString(CultureInfo.InvariantCulture);
}

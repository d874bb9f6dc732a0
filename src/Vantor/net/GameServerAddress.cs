using System.Globalization;
using System.Net;
using morvel.codec;

namespace VantorLib.Net;

/// <summary>Where the scripts' sessions log in: set by the program before the scripts start.</summary>
/// <remarks>Main thread only once the scripts run.</remarks>
public static class GameServerAddress
{
    /// <summary>The switcher's numeric address text, or none when the program gave no server.</summary>
    public static string? server { get; private set; }

    public static int port { get; private set; }

    /// <summary>The port of the server's WebSocket side on <see cref="server"/>; 0 when it has none.</summary>
    public static int webSocketPort { get; private set; }

    // Bundle data and passphrase together, so a reader never sees one without the other.
    private static volatile Tuple<byte[], byte[]>? s_keyBundle;

    /// <summary>The key bundle the program made for a key-bundle login, as a copy; none without one.</summary>
    public static Octets? keyBundle => s_keyBundle is { } k ? new Octets(k.Item1) : null;

    /// <summary>The key bundle's passphrase, as a copy; none without a bundle.</summary>
    /// <remarks>A secret: held in memory only, never written or logged.</remarks>
    public static Octets? keyPassphrase => s_keyBundle is { } k ? new Octets(k.Item2) : null;

    /// <summary>Hands the scripts a key bundle and its passphrase; any thread.</summary>
    public static void SetKeyBundle(byte[] mvkdata, byte[] passphrase)
    {
        ArgumentNullException.ThrowIfNull(mvkdata);
        ArgumentNullException.ThrowIfNull(passphrase);
        s_keyBundle = Tuple.Create(mvkdata.ToArray(), passphrase.ToArray());
    }

    /// <summary>Sets the address the scripts read; the server has no WebSocket side until one is set.</summary>
    public static void Set(IPEndPoint endPoint)
    {
        ArgumentNullException.ThrowIfNull(endPoint);
        server = endPoint.Address.ToString();
        port = endPoint.Port;
        webSocketPort = 0;
    }

    /// <summary>Sets the port of the server's WebSocket side.</summary>
    public static void SetWebSocketPort(int port)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(port);
        webSocketPort = port;
    }

    static GameServerAddress() => HostReset.Register(Clear);

    /// <summary>Forgets the address and the key bundle (the scripts then stay off line).</summary>
    public static void Clear()
    {
        server = null;
        webSocketPort = 0;
        port = 0;
        s_keyBundle = null;
    }

    /// <summary>The address as "server:port", or the empty text.</summary>
    public static string text =>
        server is null ? "" : (server.Contains(':', StringComparison.Ordinal) ? "[" + server + "]" : server) + ":" + port.ToString(CultureInfo.InvariantCulture);
}

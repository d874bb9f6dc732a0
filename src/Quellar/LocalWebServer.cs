using morvel.peer;
using Platform;
using VantorLib.Net;

namespace Quellar;

/// <summary>The game's embedded web server: the built web/ content on loopback, the archives dripped so a
/// download can be watched, stopped and resumed.</summary>
internal sealed class LocalWebServer : IDisposable
{
    /// <summary>Bytes per piece and pause of the dripped archives: about 160 KiB/s.</summary>
    internal const int DripBytes = 8 * 1024;

    internal static readonly TimeSpan DripInterval = TimeSpan.FromMilliseconds(50);

    private readonly HttpPeer _peer;
    private volatile bool _disposed;

    private LocalWebServer(HttpPeer peer) => _peer = peer;

    /// <summary>The server itself, for tests that look at its requests.</summary>
    internal HttpPeer Peer => _peer;

    /// <summary>Starts serving <paramref name="folder"/> in the background, so the first frame does not wait for it;
    /// the scripts find the address in <see cref="WebServerAddress"/> once it listens.</summary>
    public static LocalWebServer? Start(string? folder)
    {
        if (folder is null || !Directory.Exists(folder))
            return null;
        var peer = new HttpPeer(folder);
        foreach (var archive in Directory.GetFiles(folder, "*.zip"))
            peer.drip("/" + Path.GetFileName(archive), DripBytes, DripInterval);
        var server = new LocalWebServer(peer);
        _ = server.Listen();
        return server;
    }

    private async Task Listen()
    {
        try
        {
            await _peer.startAsync().ConfigureAwait(false);
            // A run shorter than the start leaves nothing listening behind it.
            if (_disposed)
            {
                await _peer.stopAsync().ConfigureAwait(false);
                return;
            }
            WebServerAddress.Set(_peer.baseUrl, () => _ = _peer.stopAsync());
        }
        catch (Exception e) when (e is IOException or InvalidOperationException)
        {
            Debug.LogWarning("The embedded web server did not start: " + e.Message);
        }
    }

    public void Dispose()
    {
        _disposed = true;
        WebServerAddress.Clear();
        _peer.Dispose();
    }
}

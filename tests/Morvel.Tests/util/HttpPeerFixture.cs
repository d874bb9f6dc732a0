using Microsoft.AspNetCore.Http;
using morvel.peer;

namespace Morvel.Tests.util;

/// <summary>One loopback HTTP peer for a test class; each test adds routes of its own.</summary>
public sealed class HttpPeerFixture : IDisposable
{
    private int _next;

    public HttpPeerFixture()
    {
        Peer = new HttpPeer();
        Peer.start();
    }

    public HttpPeer Peer { get; }

    /// <summary>A fresh path answered by <paramref name="handler"/>; returns its address.</summary>
    public string Route(RequestDelegate handler)
    {
        var path = "/r" + Interlocked.Increment(ref _next);
        Peer.map(path, handler);
        return Peer.url(path);
    }

    /// <summary>The requests received for the path of <paramref name="url"/>.</summary>
    public List<HttpRequestRecord> RequestsTo(string url)
    {
        var path = new Uri(url).AbsolutePath;
        return Peer.requests.Where(r => r.path == path).ToList();
    }

    public void Dispose() => Peer.Dispose();
}

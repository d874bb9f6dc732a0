using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace morvel.peer;

/// <summary>
/// The peer's HTTP side on loopback: serves the files of a folder with ETags, HEAD and byte ranges, plus routes
/// that a test or the game adds.
/// </summary>
/// <remarks>
/// Listens on 127.0.0.1 only, on a free port. Range processing is its own (single "bytes=N-" or "bytes=N-M"
/// ranges), so what a client sees does not depend on the framework's static-file rules. Routes and drips may be
/// added while it runs; handlers run on the server's threads.
/// </remarks>
public sealed partial class HttpPeer : IAsyncDisposable, IDisposable
{
    private const int MaxKeptRequests = 4096;

    private static readonly TimeSpan s_stopWait = TimeSpan.FromSeconds(5);

    private readonly string? _root;
    private readonly Dictionary<string, RequestDelegate> _routes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, HttpDrip> _drips = new(StringComparer.Ordinal);
    private readonly List<HttpRequestRecord> _requests = new();
    private WebApplication? _app;
    private int _port;

    /// <summary>A server for the files under <paramref name="root"/> (none: routes only); <see cref="start"/> opens it.</summary>
    public HttpPeer(string? root = null)
    {
        _root = root == null ? null : Path.GetFullPath(root);
    }

    /// <summary>The port it listens on; 0 before <see cref="start"/>.</summary>
    public int port => Volatile.Read(ref _port);

    /// <summary>"http://127.0.0.1:port".</summary>
    public string baseUrl => "http://127.0.0.1:" + port;

    /// <summary>Whether it is listening.</summary>
    public bool running => Volatile.Read(ref _port) != 0;

    /// <summary>The address of <paramref name="path"/> on this server.</summary>
    public string url(string path) => baseUrl + (path.StartsWith('/') ? path : "/" + path);

    /// <summary>The requests received so far, in order; the oldest are dropped once many have been kept.</summary>
    public IReadOnlyList<HttpRequestRecord> requests
    {
        get
        {
            lock (_requests)
                return _requests.ToArray();
        }
    }

    /// <summary>Answers <paramref name="path"/> with <paramref name="handler"/>, before any file of that name.</summary>
    public void map(string path, RequestDelegate handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        lock (_routes)
            _routes[path] = handler;
    }

    /// <summary>Sends the body of <paramref name="path"/> in pieces of <paramref name="bytes"/> with a pause of
    /// <paramref name="interval"/> between them.</summary>
    public void drip(string path, int bytes, TimeSpan interval)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(bytes, 1);
        lock (_drips)
            _drips[path] = new HttpDrip(bytes, interval);
    }

    /// <summary>Starts listening; returns once the port is known. Starting a running server does nothing.</summary>
    public async Task startAsync()
    {
        if (_app != null)
            return;
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(o => o.Listen(IPAddress.Loopback, 0));
        var app = builder.Build();
        app.Run(Handle);
        await app.StartAsync().ConfigureAwait(false);
        _app = app;
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        Volatile.Write(ref _port, new Uri(address).Port);
    }

    /// <summary>Starts listening and waits for it.</summary>
    public void start()
    {
        var task = startAsync();
        if (!task.Wait(TimeSpan.FromSeconds(30)))
            throw new TimeoutException("the HTTP peer did not start");
#pragma warning disable RS0030 // Finished within the timed wait above; this only rethrows its failure.
        task.GetAwaiter().GetResult();
#pragma warning restore RS0030
    }

    /// <summary>Stops listening and drops open connections; <see cref="start"/> opens it again on a new port.</summary>
    public async Task stopAsync()
    {
        var app = _app;
        if (app == null)
            return;
        _app = null;
        Volatile.Write(ref _port, 0);
        using var cts = new CancellationTokenSource(s_stopWait);
        try
        {
            await app.StopAsync(cts.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
        }
        await app.DisposeAsync().ConfigureAwait(false);
    }

    /// <summary>Stops listening and waits for it.</summary>
    public void stop()
    {
        if (!stopAsync().Wait(s_stopWait + s_stopWait))
            throw new TimeoutException("the HTTP peer did not stop");
    }

    public ValueTask DisposeAsync() => new(stopAsync());

    public void Dispose() => stop();

    private async Task Handle(HttpContext context)
    {
        var request = context.Request;
        var path = request.Path.Value ?? "/";
        lock (_requests)
        {
            if (_requests.Count == MaxKeptRequests)
                _requests.RemoveRange(0, MaxKeptRequests / 2);
            _requests.Add(new HttpRequestRecord(request.Method, path,
                request.Headers.TryGetValue("Range", out var range) ? range.ToString() : null,
                request.Headers.TryGetValue("If-None-Match", out var inm) ? inm.ToString() : null));
        }
        RequestDelegate? route;
        lock (_routes)
            _routes.TryGetValue(path, out route);
        if (route != null)
        {
            await route(context).ConfigureAwait(false);
            return;
        }
        await ServeFile(context, path).ConfigureAwait(false);
    }
}

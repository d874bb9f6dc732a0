using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Http;

namespace morvel.peer;

/// <summary>
/// The authentication service's HTTP side on the peer's HTTP server: "/app?native=" serves the service list of
/// the application (with an ETag, so a client revalidates it), "/invite?native=" issues an invite code for the
/// switcher.
/// </summary>
/// <remarks>Another application id is answered 404. The list may be replaced while the server runs.</remarks>
public sealed class ServiceRoutes
{
    public const string ServiceListPath = "/app";
    public const string InvitePath = "/invite";

    private readonly GameServerPeer _switcher;
    private readonly int _appid;
    private volatile string _serviceList;

    /// <summary>Maps both routes on <paramref name="http"/> for the application <paramref name="appid"/> of <paramref name="switcher"/>.</summary>
    public ServiceRoutes(HttpPeer http, GameServerPeer switcher, int appid)
    {
        ArgumentNullException.ThrowIfNull(http);
        ArgumentNullException.ThrowIfNull(switcher);
        _switcher = switcher;
        _appid = appid;
        _serviceList = defaultServiceList(switcher.EndPoint.Port);
        http.map(ServiceListPath, ServeList);
        http.map(InvitePath, ServeInvite);
    }

    /// <summary>The body of the service list.</summary>
    public string serviceList
    {
        get => _serviceList;
        set => _serviceList = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>One running service whose one switcher is this peer, with provider ids 1 and 100.</summary>
    public static string defaultServiceList(int port) =>
        "{\"services\": [{\"switchers\": [{\"host\": \"127.0.0.1\", \"port\": " + port.ToString(CultureInfo.InvariantCulture)
        + "}], \"pvids\": [1, 100], \"userjsons\": [\"{\\\"name\\\": \\\"lab\\\"}\"], \"running\": true, \"optional\": \"\"}]}";

    private bool ForThisApp(HttpContext context)
    {
        if (context.Request.Query["native"].ToString() == _appid.ToString(CultureInfo.InvariantCulture))
            return true;
        context.Response.StatusCode = StatusCodes.Status404NotFound;
        return false;
    }

    private async Task ServeList(HttpContext context)
    {
        if (!ForThisApp(context))
            return;
        var body = Encoding.UTF8.GetBytes(_serviceList);
        var etag = "\"" + Convert.ToHexString(SHA256.HashData(body), 0, 8) + "\"";
        context.Response.Headers.ETag = etag;
        if (context.Request.Headers.IfNoneMatch.ToString() == etag)
        {
            context.Response.StatusCode = StatusCodes.Status304NotModified;
            return;
        }
        await Send(context, body).ConfigureAwait(false);
    }

    private async Task ServeInvite(HttpContext context)
    {
        if (!ForThisApp(context))
            return;
        var code = _switcher.options.issueInvite();
        var body = "{\"code\": \"" + code + "\", \"switcher\": {\"host\": \"127.0.0.1\", \"port\": "
            + _switcher.EndPoint.Port.ToString(CultureInfo.InvariantCulture) + "}}";
        await Send(context, Encoding.UTF8.GetBytes(body)).ConfigureAwait(false);
    }

    private static async Task Send(HttpContext context, byte[] body)
    {
        context.Response.ContentType = "application/json; charset=utf-8";
        context.Response.ContentLength = body.Length;
        await context.Response.Body.WriteAsync(body).ConfigureAwait(false);
    }
}

using System.Globalization;
using System.Text;
using morvel.codec;
using morvel.util;
using HttpClient = morvel.util.HttpClient;
using Stopwatch = System.Diagnostics.Stopwatch;

namespace morvel.endpoint;

public sealed partial class OskryService
{
    private const int InviteMaxSize = 4096;
    private const string InvitePlatflag = "invite";

    /// <summary>Derives a credential on a temporary session opened with an invite code, which is the credential.</summary>
    /// <remarks>Blocks the calling thread for up to <paramref name="timeout"/> ms; <paramref name="onresult"/> runs on it.</remarks>
    public static void derive(string httpHost, int httpPort, int appid, string authcode, long timeout, Result onresult)
    {
        ArgumentNullException.ThrowIfNull(authcode);
        Invite(httpHost, httpPort, appid, timeout, onresult, (code, ctx, m) => derive(code, authcode, ctx.timeout, ctx.result.get(), m));
    }

    /// <summary>Binds the account of <paramref name="loginConfig"/> to an invite code on a temporary session.</summary>
    public static void bind(string httpHost, int httpPort, int appid, string authcode, LoginConfig loginConfig, long timeout, Result onresult)
    {
        ArgumentNullException.ThrowIfNull(authcode);
        ArgumentNullException.ThrowIfNull(loginConfig);
        Invite(httpHost, httpPort, appid, timeout, onresult, (code, ctx, m) => bind(code, authcode, loginConfig, ctx.timeout, ctx.result.get(), m));
    }

    /// <summary>A temporary credential from a credential, on a temporary session.</summary>
    public static void temporary(string httpHost, int httpPort, int appid, string credential, string authcode, string authcode2, long milliseconds, byte usage, string subid, long timeout, Result onresult)
    {
        ArgumentNullException.ThrowIfNull(credential);
        ArgumentNullException.ThrowIfNull(authcode);
        ArgumentNullException.ThrowIfNull(authcode2);
        ArgumentNullException.ThrowIfNull(subid);
        Invite(httpHost, httpPort, appid, timeout, onresult,
            (_, ctx, m) => temporary(credential, authcode, authcode2, milliseconds, usage, subid, ctx.timeout, ctx.result.get(), m));
    }

    /// <summary>A temporary credential from the login of <paramref name="loginConfig"/>, for the flow's application, on a temporary session.</summary>
    public static void temporary(string httpHost, int httpPort, int appid, LoginConfig loginConfig, string authcode, long milliseconds, byte usage, string subid, long timeout, Result onresult)
    {
        ArgumentNullException.ThrowIfNull(loginConfig);
        ArgumentNullException.ThrowIfNull(authcode);
        ArgumentNullException.ThrowIfNull(subid);
        Invite(httpHost, httpPort, appid, timeout, onresult,
            (_, ctx, m) => temporary(loginConfig, ctx.appid, authcode, milliseconds, usage, subid, ctx.timeout, ctx.result.get(), m));
    }

    /// <summary>Transfers the account of <paramref name="loginConfig"/> with a temporary credential, on a temporary session.</summary>
    public static void transfer(string httpHost, int httpPort, int appid, LoginConfig loginConfig, string authcode, string temp, string authtemp, long timeout, Result onresult)
    {
        ArgumentNullException.ThrowIfNull(loginConfig);
        ArgumentNullException.ThrowIfNull(authcode);
        ArgumentNullException.ThrowIfNull(temp);
        ArgumentNullException.ThrowIfNull(authtemp);
        Invite(httpHost, httpPort, appid, timeout, onresult,
            (_, ctx, m) => transfer(loginConfig, authcode, temp, authtemp, ctx.timeout, ctx.result.get(), m));
    }

    /// <summary>"http://" + host + ":" + port + path + the application id.</summary>
    internal static string ServiceUrl(string httpHost, int httpPort, string path, int appid) =>
        "http://" + httpHost + ":" + httpPort.ToString(CultureInfo.InvariantCulture) + path + appid.ToString(CultureInfo.InvariantCulture);

    /// <summary>The whole body of a GET, decoded, within the time limit and byte budget.</summary>
    internal static string Fetch(string url, long timeout, int maxsize, string? cacheDir, bool staleEnable)
    {
        var body = new Collect();
        new HttpClient(url, timeout, maxsize, cacheDir, staleEnable).transfer(new CharSink(body));
        return body.text.ToString();
    }

    // The flow runs on the calling thread: the invite over HTTP for half the time, then a temporary session that
    // runs the request for what is left; whatever the context holds at the end is the outcome.
    private static void Invite(string httpHost, int httpPort, int appid, long timeout, Result onresult, Action<string, CredentialContext, EndpointManager> action)
    {
        ArgumentNullException.ThrowIfNull(httpHost);
        ArgumentNullException.ThrowIfNull(onresult);
        var started = Stopwatch.StartNew();
        var ctx = new CredentialContext(httpHost, httpPort, appid, timeout);
        try
        {
            var (code, host, port) = ReadInvite(Fetch(ServiceUrl(httpHost, httpPort, "/invite?native=", appid), timeout / 2, InviteMaxSize, null, false));
            var config = Endpoint.createEndpointConfigBuilder(host, port, LoginConfig.plainLogin(code, "", InvitePlatflag)).build();
            long remaining = timeout - started.ElapsedMilliseconds;
            if (remaining > 0)
            {
                lock (ctx._lock)
                {
                    Endpoint.start(config, new CredentialContext.Listener(ctx, m => action(code, ctx, m)));
                    ctx.await(remaining);
                }
            }
        }
        catch (Exception e)
        {
            // The reply's secrets stay out of the trace: only the kind of failure is written.
            Trace.info("OskryService: invite flow ended early: " + e.GetType().Name);
        }
        var (source, errorCode, credential, manager) = ctx.finish();
        try
        {
            manager?.close();
        }
        catch (Exception e)
        {
            Trace.warn("OskryService: closing the temporary session failed", e);
        }
        onresult(source, errorCode, credential);
    }

    /// <exception cref="InvalidDataException">The reply lacks a key, or names no usable switcher.</exception>
    private static (string code, string host, int port) ReadInvite(string body)
    {
        var reply = JSON.parse(body) ?? throw new InvalidDataException("the invite reply holds no JSON value");
        var code = reply.get("code").ToString();
        var switcher = reply.get("switcher");
        var host = switcher.get("host").ToString();
        var port = switcher.get("port").intValue();
        if (host.Length == 0 || port is < 1 or > 65535)
            throw new InvalidDataException("the invite reply names no usable switcher");
        return (code, host, port);
    }

    private sealed class Collect : CharConsumer
    {
        public readonly StringBuilder text = new();

        public void accept(char c) => text.Append(c);
    }
}

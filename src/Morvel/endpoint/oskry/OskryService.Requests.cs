using System.Text;
using morvel.codec;
using morvel.endpoint.oskryviews;
using morvel.net;
using morvel.util;

namespace morvel.endpoint;

public sealed partial class OskryService
{
    internal const string NoViewText = "the session has no authentication-service view: it has not logged in or has ended";

    /// <summary>Derives a credential; the answer is the credential.</summary>
    /// <exception cref="InvalidOperationException">No session is logged in; or the session has no views yet (the request then times out).</exception>
    public static void derive(string credential, string authcode, long timeout, Result onresult) =>
        derive(credential, authcode, timeout, onresult, DefaultManager());

    public static void derive(string credential, string authcode, long timeout, Result onresult, EndpointManager manager)
    {
        ArgumentNullException.ThrowIfNull(credential);
        ArgumentNullException.ThrowIfNull(authcode);
        Request(manager, timeout, onresult, (view, sn) => view.Derive(sn, credential, authcode));
    }

    /// <summary>Binds the account of <paramref name="loginConfig"/> to a credential.</summary>
    public static void bind(string credential, string authcode, LoginConfig loginConfig, long timeout, Result onresult) =>
        bind(credential, authcode, loginConfig, timeout, onresult, DefaultManager());

    public static void bind(string credential, string authcode, LoginConfig loginConfig, long timeout, Result onresult, EndpointManager manager)
    {
        ArgumentNullException.ThrowIfNull(credential);
        ArgumentNullException.ThrowIfNull(authcode);
        var (username, token, platflag) = LoginValues(loginConfig, authcode);
        Request(manager, timeout, onresult, (view, sn) => view.Bind(sn, credential, authcode, username, token, platflag));
    }

    /// <summary>A temporary credential from a credential.</summary>
    public static void temporary(string credential, string authcode, string authcode2, long milliseconds, byte usage, string subid, long timeout, Result onresult) =>
        temporary(credential, authcode, authcode2, milliseconds, usage, subid, timeout, onresult, DefaultManager());

    public static void temporary(string credential, string authcode, string authcode2, long milliseconds, byte usage, string subid, long timeout, Result onresult, EndpointManager manager)
    {
        ArgumentNullException.ThrowIfNull(credential);
        ArgumentNullException.ThrowIfNull(authcode);
        ArgumentNullException.ThrowIfNull(authcode2);
        ArgumentNullException.ThrowIfNull(subid);
        Request(manager, timeout, onresult, (view, sn) => view.TemporaryFromCredential(sn, credential, authcode, authcode2, milliseconds, usage, subid));
    }

    /// <summary>A temporary credential from the login of <paramref name="loginConfig"/>.</summary>
    public static void temporary(LoginConfig loginConfig, int appid, string authcode, long milliseconds, byte usage, string subid, long timeout, Result onresult) =>
        temporary(loginConfig, appid, authcode, milliseconds, usage, subid, timeout, onresult, DefaultManager());

    public static void temporary(LoginConfig loginConfig, int appid, string authcode, long milliseconds, byte usage, string subid, long timeout, Result onresult, EndpointManager manager)
    {
        ArgumentNullException.ThrowIfNull(authcode);
        ArgumentNullException.ThrowIfNull(subid);
        var (username, token, platflag) = LoginValues(loginConfig, authcode);
        Request(manager, timeout, onresult, (view, sn) => view.TemporaryFromLogin(sn, username, token, platflag, appid, authcode, milliseconds, usage, subid));
    }

    /// <summary>Passes a payment on to its gateway.</summary>
    public static void pay(int gateway, int payid, int product, int price, int quantity, string receipt, long timeout, Result onresult) =>
        pay(gateway, payid, product, price, quantity, receipt, timeout, onresult, DefaultManager());

    public static void pay(int gateway, int payid, int product, int price, int quantity, string receipt, long timeout, Result onresult, EndpointManager manager)
    {
        ArgumentNullException.ThrowIfNull(receipt);
        Request(manager, timeout, onresult, (view, sn) => view.Pay(sn, gateway, payid, product, price, quantity, receipt));
    }

    // Transfer only runs on an invite flow's temporary session.
    private static void transfer(LoginConfig loginConfig, string authcode, string temp, string authtemp, long timeout, Result onresult, EndpointManager manager)
    {
        ArgumentNullException.ThrowIfNull(authcode);
        ArgumentNullException.ThrowIfNull(temp);
        ArgumentNullException.ThrowIfNull(authtemp);
        var (username, token, platflag) = LoginValues(loginConfig, authcode);
        Request(manager, timeout, onresult, (view, sn) => view.Transfer(sn, username, token, platflag, authcode, temp, authtemp));
    }

    /// <summary>
    /// The login values a control carries: the key bundle's chain or the user name; the bundle's signature of the
    /// SHA-256 digest of the UTF-8 authentication code, or the token; the platform flag without its sub-id.
    /// </summary>
    internal static (string username, string token, string platflag) LoginValues(LoginConfig loginConfig, string authcode)
    {
        ArgumentNullException.ThrowIfNull(loginConfig);
        ArgumentNullException.ThrowIfNull(authcode);
        return (loginConfig.getUsername() ?? "", loginConfig.getToken(toNonce(authcode)) ?? "", loginConfig.getPlatflagRaw());
    }

    internal static Octets toNonce(string authcode) => new(SHA256.digest(Encoding.UTF8.GetBytes(authcode)));

    private static EndpointManager DefaultManager() =>
        Endpoint.getDefaultEndpointManager() ?? throw new InvalidOperationException(ServiceViews.NoSessionText);

    // Registered before the send: a failed send raises to the caller and the request still reports at its time-out.
    private static void Request(EndpointManager manager, long timeout, Result onresult, Action<Service, int> send)
    {
        ArgumentNullException.ThrowIfNull(manager);
        ArgumentNullException.ThrowIfNull(onresult);
        var view = Service.getInstance(manager, providerId);
        Executor executor = manager is SupportDispatch d ? d.dispatch : static r => r();
        var request = new OskryService(executor, onresult, timeout);
        send(view ?? throw new InvalidOperationException(NoViewText), request.sn);
    }
}

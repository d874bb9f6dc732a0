using morvel.oskryviews;

namespace morvel.endpoint.oskryviews;

/// <summary>
/// The authentication service's session view (class 0): it holds no variables; its controls carry the client's
/// requests, each with its serial number first.
/// </summary>
public sealed class Service : View
{
    private static readonly IReadOnlySet<string> s_names = new HashSet<string>();
    private static volatile int s_pvid;

    public Service(AbstractViewContext context) : base(context)
    {
        s_pvid = context.getProviderId();
    }

    /// <summary>The provider id of the context that made the last instance; 0 before any.</summary>
    public static int __pvid__ => s_pvid;

    public override short getClassIndex() => 0;

    public override IReadOnlySet<string> getFieldNames() => s_names;

    /// <summary>The view of the default session.</summary>
    /// <exception cref="InvalidOperationException">No session is logged in.</exception>
    public static Service? getInstance() => getInstance(ServiceViews.defaultManager());

    public static Service? getInstance(EndpointManager manager) => getInstance(manager, __pvid__);

    /// <summary>The view in the manager's static context of <paramref name="pvid"/>; none without that context.</summary>
    public static Service? getInstance(EndpointManager manager, int pvid)
    {
        ArgumentNullException.ThrowIfNull(manager);
        return manager.getViewContext(pvid, ViewContextKind.Static)?.getSessionOrGlobalView(0) as Service;
    }

    // The service ignores view data for this class: it has nothing to hold.
    protected override void onData(long sessionid, byte index, byte field, codec.Octets data, codec.Octets dataremoved)
    {
    }

    public void Pay(int sn, int gateway, int payid, int product, int price, int quantity, string receipt) =>
        new Pay(this, sn, gateway, payid, product, price, quantity, receipt).send();

    public void Derive(int sn, string credential, string authcode) =>
        new Derive(this, sn, credential, authcode).send();

    public void Bind(int sn, string credential, string authcode, string username, string token, string platflag) =>
        new Bind(this, sn, credential, authcode, username, token, platflag).send();

    public void TemporaryFromCredential(int sn, string credential, string authcode, string authcode2, long milliseconds, byte usage, string subid) =>
        new TemporaryFromCredential(this, sn, credential, authcode, authcode2, milliseconds, usage, subid).send();

    public void TemporaryFromLogin(int sn, string username, string token, string platflag, int appid, string authcode, long milliseconds, byte usage, string subid) =>
        new TemporaryFromLogin(this, sn, username, token, platflag, appid, authcode, milliseconds, usage, subid).send();

    public void Transfer(int sn, string username, string token, string platflag, string authcode, string temp, string authtemp) =>
        new Transfer(this, sn, username, token, platflag, authcode, temp, authtemp).send();
}

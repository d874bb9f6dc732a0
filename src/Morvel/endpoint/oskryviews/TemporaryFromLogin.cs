/*
 * Carries one request for a temporary credential that starts from an account's login, so no
 * credential field is present. The OskryService.temporary overload taking a LoginConfig derives
 * the login values, and Service.TemporaryFromLogin builds and sends the control. The answer
 * arrives later in a ServiceResult view and finds its request by serial number.
 */
using morvel.codec;

namespace morvel.endpoint.oskryviews;

/// <summary>Control 4 of <see cref="Service"/>: a temporary credential from an account's login.</summary>
/// <remarks>It carries secrets, so it has no text form showing its fields.</remarks>
public sealed class TemporaryFromLogin : View.Control
{
    public int sn;
    public string username = "";
    /// <summary>
    /// Obtained from LoginConfig.getToken with the SHA-256 digest of authcode as nonce, so token
    /// and authcode belong together; changing one alone breaks the pair.
    /// </summary>
    public string token = "";
    public string platflag = "";
    public int appid;
    public string authcode = "";
    public long milliseconds;
    public byte usage;
    public string subid = "";

    /// <summary>An empty control to read one into.</summary>
    public TemporaryFromLogin() : base(null)
    {
    }

    public TemporaryFromLogin(View? view, int sn, string username, string token, string platflag, int appid, string authcode, long milliseconds, byte usage, string subid) : base(view)
    {
        // A missing user name or token arrives as an empty string, since LoginValues replaces
        // null; these checks stop nulls from direct callers.
        ArgumentNullException.ThrowIfNull(username);
        ArgumentNullException.ThrowIfNull(token);
        ArgumentNullException.ThrowIfNull(platflag);
        ArgumentNullException.ThrowIfNull(authcode);
        ArgumentNullException.ThrowIfNull(subid);
        this.sn = sn;
        this.username = username;
        this.token = token;
        this.platflag = platflag;
        this.appid = appid;
        this.authcode = authcode;
        this.milliseconds = milliseconds;
        this.usage = usage;
        this.subid = subid;
    }

    public override short getViewClassIndex() => 0;

    public override byte getControlIndex() => 4;

    /// <summary>
    /// Here appid goes between platflag and authcode; unmarshal repeats this sequence, so a new or
    /// moved field must change in both, and in the peer.
    /// </summary>
    public override OctetsStream marshal(OctetsStream os) => os.marshal(sn).marshal(username).marshal(token).marshal(platflag).marshal(appid).marshal(authcode).marshal(milliseconds).marshal(usage).marshal(subid);

    public override OctetsStream unmarshal(OctetsStream os)
    {
        sn = os.unmarshal_int();
        username = os.unmarshal_string();
        token = os.unmarshal_string();
        platflag = os.unmarshal_string();
        appid = os.unmarshal_int();
        authcode = os.unmarshal_string();
        milliseconds = os.unmarshal_long();
        usage = os.unmarshal_byte();
        subid = os.unmarshal_string();
        return os;
    }
}

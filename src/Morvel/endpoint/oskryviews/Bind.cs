/*
 * Carries one bind request from the client to the authentication service. OskryService.bind turns
 * a LoginConfig into the user name, token and platform flag, and Service.Bind wraps them with the
 * credential in this control and sends it. The serial number is the key under which OskryService
 * holds the pending request until a result with the same number arrives.
 */
using morvel.codec;

namespace morvel.endpoint.oskryviews;

/// <summary>Control 2 of <see cref="Service"/>: bind an account's login to a credential.</summary>
/// <remarks>It carries secrets, so it has no text form showing its fields.</remarks>
public sealed class Bind : View.Control
{
    public int sn;
    public string credential = "";
    public string authcode = "";
    public string username = "";
    public string token = "";
    public string platflag = "";

    /// <summary>An empty control to read one into.</summary>
    public Bind() : base(null)
    {
    }

    public Bind(View? view, int sn, string credential, string authcode, string username, string token, string platflag) : base(view)
    {
        // Nulls are refused here, before any field is set, so a null fails at the caller and not
        // during marshalling.
        ArgumentNullException.ThrowIfNull(credential);
        ArgumentNullException.ThrowIfNull(authcode);
        ArgumentNullException.ThrowIfNull(username);
        ArgumentNullException.ThrowIfNull(token);
        ArgumentNullException.ThrowIfNull(platflag);
        this.sn = sn;
        this.credential = credential;
        this.authcode = authcode;
        this.username = username;
        this.token = token;
        this.platflag = platflag;
    }

    public override short getViewClassIndex() => 0;

    public override byte getControlIndex() => 2;

    /// <summary>
    /// The order is the wire format and must match unmarshal; two swapped strings would still
    /// compile and read back into the wrong fields.
    /// </summary>
    public override OctetsStream marshal(OctetsStream os) => os.marshal(sn).marshal(credential).marshal(authcode).marshal(username).marshal(token).marshal(platflag);

    public override OctetsStream unmarshal(OctetsStream os)
    {
        sn = os.unmarshal_int();
        credential = os.unmarshal_string();
        authcode = os.unmarshal_string();
        username = os.unmarshal_string();
        token = os.unmarshal_string();
        platflag = os.unmarshal_string();
        return os;
    }
}

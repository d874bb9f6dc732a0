/*
 * Carries one request that pairs an account's login with a temporary credential and its own
 * authentication code. It is sent by Service.Transfer, which OskryService reaches only through its
 * private transfer method, on the manager of an invite flow's temporary session. As with the other
 * controls, the serial number ties the later result to the pending request.
 */
using morvel.codec;

namespace morvel.endpoint.oskryviews;

/// <summary>Control 5 of <see cref="Service"/>: transfer an account with a temporary credential.</summary>
/// <remarks>It carries secrets, so it has no text form showing its fields.</remarks>
public sealed class Transfer : View.Control
{
    public int sn;
    public string username = "";
    public string token = "";
    public string platflag = "";
    /// <summary>
    /// This is the code whose digest went into token; authtemp is a separate value that accompanies
    /// temp.
    /// </summary>
    public string authcode = "";
    public string temp = "";
    public string authtemp = "";

    /// <summary>An empty control to read one into.</summary>
    public Transfer() : base(null)
    {
    }

    public Transfer(View? view, int sn, string username, string token, string platflag, string authcode, string temp, string authtemp) : base(view)
    {
        ArgumentNullException.ThrowIfNull(username);
        ArgumentNullException.ThrowIfNull(token);
        ArgumentNullException.ThrowIfNull(platflag);
        ArgumentNullException.ThrowIfNull(authcode);
        ArgumentNullException.ThrowIfNull(temp);
        ArgumentNullException.ThrowIfNull(authtemp);
        this.sn = sn;
        this.username = username;
        this.token = token;
        this.platflag = platflag;
        this.authcode = authcode;
        this.temp = temp;
        this.authtemp = authtemp;
    }

    /// <summary>
    /// Matches Service.getClassIndex, the view class this control is addressed to.
    /// </summary>
    public override short getViewClassIndex() => 0;

    public override byte getControlIndex() => 5;

    public override OctetsStream marshal(OctetsStream os) => os.marshal(sn).marshal(username).marshal(token).marshal(platflag).marshal(authcode).marshal(temp).marshal(authtemp);

    public override OctetsStream unmarshal(OctetsStream os)
    {
        // Fields are assigned as they are read, so a read that throws midway leaves the earlier
        // ones already overwritten. Six strings follow the number, and only their position
        // identifies them.
        sn = os.unmarshal_int();
        username = os.unmarshal_string();
        token = os.unmarshal_string();
        platflag = os.unmarshal_string();
        authcode = os.unmarshal_string();
        temp = os.unmarshal_string();
        authtemp = os.unmarshal_string();
        return os;
    }
}

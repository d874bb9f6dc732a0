/*
 * Carries one request for a temporary credential that starts from an existing credential, not from
 * a login. OskryService.temporary registers the pending request, then
 * Service.TemporaryFromCredential builds this control with that request's serial number and sends
 * it. The answer comes back separately through a ServiceResult view, matched by the serial number
 * alone.
 */
using morvel.codec;

namespace morvel.endpoint.oskryviews;

/// <summary>Control 3 of <see cref="Service"/>: a temporary credential from a credential.</summary>
/// <remarks>It carries secrets, so it has no text form showing its fields.</remarks>
public sealed class TemporaryFromCredential : View.Control
{
    public int sn;
    public string credential = "";
    public string authcode = "";
    public string authcode2 = "";
    public long milliseconds;
    public byte usage;
    public string subid = "";

    /// <summary>An empty control to read one into.</summary>
    public TemporaryFromCredential() : base(null)
    {
    }

    public TemporaryFromCredential(View? view, int sn, string credential, string authcode, string authcode2, long milliseconds, byte usage, string subid) : base(view)
    {
        // Only the strings can be null; milliseconds and usage are taken as given, zero and
        // negative durations included.
        ArgumentNullException.ThrowIfNull(credential);
        ArgumentNullException.ThrowIfNull(authcode);
        ArgumentNullException.ThrowIfNull(authcode2);
        ArgumentNullException.ThrowIfNull(subid);
        this.sn = sn;
        this.credential = credential;
        this.authcode = authcode;
        this.authcode2 = authcode2;
        this.milliseconds = milliseconds;
        this.usage = usage;
        this.subid = subid;
    }

    public override short getViewClassIndex() => 0;

    /// <summary>
    /// Controls 0 to 5 share view class 0, so this number alone tells them apart and must stay
    /// unique among them.
    /// </summary>
    public override byte getControlIndex() => 3;

    public override OctetsStream marshal(OctetsStream os) => os.marshal(sn).marshal(credential).marshal(authcode).marshal(authcode2).marshal(milliseconds).marshal(usage).marshal(subid);

    public override OctetsStream unmarshal(OctetsStream os)
    {
        // Reads in exactly marshal's order and widths: the long and the byte sit between authcode2
        // and subid, so a wrong read there would shift what follows.
        sn = os.unmarshal_int();
        credential = os.unmarshal_string();
        authcode = os.unmarshal_string();
        authcode2 = os.unmarshal_string();
        milliseconds = os.unmarshal_long();
        usage = os.unmarshal_byte();
        subid = os.unmarshal_string();
        return os;
    }
}

using morvel.codec;

namespace morvel.endpoint.oskryviews;

/// <summary>Control 1 of <see cref="Service"/>: derive a credential.</summary>
/// <remarks>It carries secrets, so it has no text form showing its fields.</remarks>
public sealed class Derive : View.Control
{
    public int sn;
    public string credential = "";
    public string authcode = "";

    /// <summary>An empty control to read one into.</summary>
    public Derive() : base(null)
    {
    }

    public Derive(View? view, int sn, string credential, string authcode) : base(view)
    {
        ArgumentNullException.ThrowIfNull(credential);
        ArgumentNullException.ThrowIfNull(authcode);
        this.sn = sn;
        this.credential = credential;
        this.authcode = authcode;
    }

    public override short getViewClassIndex() => 0;

    public override byte getControlIndex() => 1;

    public override OctetsStream marshal(OctetsStream os) => os.marshal(sn).marshal(credential).marshal(authcode);

    public override OctetsStream unmarshal(OctetsStream os)
    {
        sn = os.unmarshal_int();
        credential = os.unmarshal_string();
        authcode = os.unmarshal_string();
        return os;
    }
}

using morvel.codec;
using morvel.net;

namespace morvel.endpoint.providerendpoint;

/// <summary>A view control or a text to a provider; the script channel sends its texts with provider −1.</summary>
public sealed class SendControlToServer : Protocol
{
    public const int PROTOCOL_TYPE = 40;

    /// <summary>The control index that marks a text message to a view.</summary>
    public const byte TEXT_CONTROL_INDEX = 255;

    public int providerid;

    public long sessionid;

    public short classindex;

    public int instanceindex;

    public byte controlindex;

    public Octets controlparameter;

    public string stringdata;

    public SendControlToServer()
    {
        controlparameter = new Octets();
        stringdata = "";
    }

    public SendControlToServer(int providerid, long sessionid, short classindex, int instanceindex, byte controlindex, Octets controlparameter, string stringdata)
    {
        this.providerid = providerid;
        this.sessionid = sessionid;
        this.classindex = classindex;
        this.instanceindex = instanceindex;
        this.controlindex = controlindex;
        this.controlparameter = controlparameter;
        this.stringdata = stringdata;
    }

    public override int getType() => PROTOCOL_TYPE;

    /// <summary>Only the provider acts on it.</summary>
    public override void process()
    {
    }

    public override OctetsStream marshal(OctetsStream os) =>
        os.marshal(providerid).marshal(sessionid).marshal(classindex).marshal(instanceindex)
            .marshal(controlindex).marshal(controlparameter).marshal(stringdata);

    public override OctetsStream unmarshal(OctetsStream os)
    {
        providerid = os.unmarshal_int();
        sessionid = os.unmarshal_long();
        classindex = os.unmarshal_short();
        instanceindex = os.unmarshal_int();
        controlindex = os.unmarshal_byte();
        controlparameter = os.unmarshal_Octets();
        stringdata = os.unmarshal_string();
        return os;
    }
}

using morvel.codec;
using morvel.net;

namespace morvel.endpoint.providerendpoint;

/// <summary>Opaque data between the session and a provider, under a label.</summary>
public sealed class Tunnel : Protocol
{
    public const int PROTOCOL_TYPE = 42;

    public int providerid;

    public long sessionid;

    public int label;

    public Octets data;

    public Tunnel()
    {
        data = new Octets();
    }

    public Tunnel(int providerid, long sessionid, int label, Octets data)
    {
        this.providerid = providerid;
        this.sessionid = sessionid;
        this.label = label;
        this.data = data;
    }

    public override int getType() => PROTOCOL_TYPE;

    public override void process() => __ProtocolProcessManager.process(this);

    public override OctetsStream marshal(OctetsStream os) => os.marshal(providerid).marshal(sessionid).marshal(label).marshal(data);

    public override OctetsStream unmarshal(OctetsStream os)
    {
        providerid = os.unmarshal_int();
        sessionid = os.unmarshal_long();
        label = os.unmarshal_int();
        data = os.unmarshal_Octets();
        return os;
    }
}

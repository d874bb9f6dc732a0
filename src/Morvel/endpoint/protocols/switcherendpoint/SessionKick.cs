using morvel.codec;
using morvel.net;

namespace morvel.endpoint.switcherendpoint;

/// <summary>The switcher ends the session; it closes the connection itself afterwards.</summary>
public sealed class SessionKick : Protocol
{
    public const int PROTOCOL_TYPE = 5;

    public int error;

    public SessionKick()
    {
    }

    public SessionKick(int error)
    {
        this.error = error;
    }

    public override int getType() => PROTOCOL_TYPE;

    public override void process() => __ProtocolProcessManager.process(this);

    public override OctetsStream marshal(OctetsStream os) => os.marshal(error);

    public override OctetsStream unmarshal(OctetsStream os)
    {
        error = os.unmarshal_int();
        return os;
    }
}

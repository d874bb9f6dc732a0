using morvel.codec;
using morvel.net;

namespace morvel.endpoint.switcherendpoint;

/// <summary>A keep-alive ping and its echo.</summary>
public sealed class PingAndKeepAlive : Protocol
{
    public const int PROTOCOL_TYPE = 4;

    /// <summary>Milliseconds of the sender's clock.</summary>
    public long timestamp;

    public PingAndKeepAlive()
    {
    }

    public PingAndKeepAlive(long timestamp)
    {
        this.timestamp = timestamp;
    }

    public override int getType() => PROTOCOL_TYPE;

    public override void process() => __ProtocolProcessManager.process(this);

    public override OctetsStream marshal(OctetsStream os) => os.marshal(timestamp);

    public override OctetsStream unmarshal(OctetsStream os)
    {
        timestamp = os.unmarshal_long();
        return os;
    }
}

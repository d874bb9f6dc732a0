using morvel.net;
using morvel.util;

namespace morvel.endpoint.switcherendpoint;

/// <summary>A keep-alive ping and its echo.</summary>
[Bean]
public sealed partial class PingAndKeepAlive : Protocol
{
    public const int PROTOCOL_TYPE = 4;

    /// <summary>Milliseconds of the sender's clock.</summary>
    public long timestamp;

    public override int getType() => PROTOCOL_TYPE;

    public override void process() => __ProtocolProcessManager.process(this);
}

using morvel.codec;
using morvel.net;
using morvel.util;

namespace morvel.endpoint.providerendpoint;

/// <summary>Opaque data between the session and a provider, under a label.</summary>
[Bean]
public sealed partial class Tunnel : Protocol
{
    public const int PROTOCOL_TYPE = 42;

    public int providerid;

    public long sessionid;

    public int label;

    public Octets data;

    public override int getType() => PROTOCOL_TYPE;

    public override void process() => __ProtocolProcessManager.process(this);
}

using morvel.net;
using morvel.util;

namespace morvel.endpoint.switcherendpoint;

/// <summary>The switcher ends the session; it closes the connection itself afterwards.</summary>
[Bean]
public sealed partial class SessionKick : Protocol
{
    public const int PROTOCOL_TYPE = 5;

    public int error;

    public override int getType() => PROTOCOL_TYPE;

    public override void process() => __ProtocolProcessManager.process(this);
}

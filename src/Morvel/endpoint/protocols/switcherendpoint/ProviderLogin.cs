using morvel.defines;
using morvel.net;
using morvel.util;

namespace morvel.endpoint.switcherendpoint;

/// <summary>A provider asks for the session's login data; the client answers with the same message.</summary>
[Bean]
public sealed partial class ProviderLogin : Protocol
{
    public const int PROTOCOL_TYPE = 7;

    public ProviderLoginData data;

    public override int getType() => PROTOCOL_TYPE;

    public override void process() => __ProtocolProcessManager.process(this);
}

using morvel.codec;
using morvel.defines;
using morvel.net;
using morvel.util;

namespace morvel.endpoint.switcherendpoint;

/// <summary>The login result: an error, or the session's id, flags, view declarations and script definitions.</summary>
[Bean]
public sealed partial class OnlineAnnounce : Protocol
{
    public const int PROTOCOL_TYPE = 3;

    public int errorSource;

    public int errorCode;

    public long sessionid;

    /// <summary>The account's flags.</summary>
    public long flags;

    /// <summary>Provider id → the declarations of its dynamic views.</summary>
    public Dictionary<int, VariantDefines> variantdefines;

    public string scriptdefines;

    /// <summary>A key bundle the server pushes; empty when none.</summary>
    public Octets mvkdata;

    public override int getType() => PROTOCOL_TYPE;

    public override void process() => __ProtocolProcessManager.process(this);
}

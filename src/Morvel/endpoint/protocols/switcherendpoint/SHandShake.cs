using morvel.codec;
using morvel.net;
using morvel.util;

namespace morvel.endpoint.switcherendpoint;

/// <summary>The switcher's half of the key exchange and the compression it asks for per direction.</summary>
[Bean]
public sealed partial class SHandShake : Protocol
{
    public const int PROTOCOL_TYPE = 1;

    /// <summary>The switcher's value, big-endian two's complement of minimal length.</summary>
    public Octets dh_data;

    /// <summary>Compress server-to-client.</summary>
    public bool s2cneedcompress;

    /// <summary>Compress client-to-server.</summary>
    public bool c2sneedcompress;

    public override int getType() => PROTOCOL_TYPE;

    public override void process() => __ProtocolProcessManager.process(this);
}

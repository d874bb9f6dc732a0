using morvel.codec;
using morvel.net;
using morvel.util;

namespace morvel.endpoint.switcherendpoint;

/// <summary>The client's half of the key exchange: its Diffie-Hellman group and value.</summary>
[Bean]
public sealed partial class CHandShake : Protocol
{
    public const int PROTOCOL_TYPE = 0;

    /// <summary>The Diffie-Hellman group number.</summary>
    public byte dh_group;

    /// <summary>The client's value, big-endian two's complement of minimal length.</summary>
    public Octets dh_data;

    public override int getType() => PROTOCOL_TYPE;

    /// <summary>Only the switcher acts on it.</summary>
    public override void process()
    {
    }
}

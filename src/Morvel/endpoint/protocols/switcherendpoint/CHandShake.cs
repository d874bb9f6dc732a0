using morvel.codec;
using morvel.net;

namespace morvel.endpoint.switcherendpoint;

/// <summary>The client's half of the key exchange: its Diffie-Hellman group and value.</summary>
public sealed class CHandShake : Protocol
{
    public const int PROTOCOL_TYPE = 0;

    /// <summary>The Diffie-Hellman group number.</summary>
    public byte dh_group;

    /// <summary>The client's value, big-endian two's complement of minimal length.</summary>
    public Octets dh_data;

    public CHandShake()
    {
        dh_data = new Octets();
    }

    public CHandShake(byte dh_group, Octets dh_data)
    {
        this.dh_group = dh_group;
        this.dh_data = dh_data;
    }

    public override int getType() => PROTOCOL_TYPE;

    /// <summary>Only the switcher acts on it.</summary>
    public override void process()
    {
    }

    public override OctetsStream marshal(OctetsStream os) => os.marshal(dh_group).marshal(dh_data);

    public override OctetsStream unmarshal(OctetsStream os)
    {
        dh_group = os.unmarshal_byte();
        dh_data = os.unmarshal_Octets();
        return os;
    }
}

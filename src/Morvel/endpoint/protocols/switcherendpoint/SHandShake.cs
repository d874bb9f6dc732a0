using morvel.codec;
using morvel.net;

namespace morvel.endpoint.switcherendpoint;

/// <summary>The switcher's half of the key exchange and the compression it asks for per direction.</summary>
public sealed class SHandShake : Protocol
{
    public const int PROTOCOL_TYPE = 1;

    /// <summary>The switcher's value, big-endian two's complement of minimal length.</summary>
    public Octets dh_data;

    /// <summary>Compress server-to-client.</summary>
    public bool s2cneedcompress;

    /// <summary>Compress client-to-server.</summary>
    public bool c2sneedcompress;

    public SHandShake()
    {
        dh_data = new Octets();
    }

    public SHandShake(Octets dh_data, bool s2cneedcompress, bool c2sneedcompress)
    {
        this.dh_data = dh_data;
        this.s2cneedcompress = s2cneedcompress;
        this.c2sneedcompress = c2sneedcompress;
    }

    public override int getType() => PROTOCOL_TYPE;

    public override void process() => __ProtocolProcessManager.process(this);

    public override OctetsStream marshal(OctetsStream os) => os.marshal(dh_data).marshal(s2cneedcompress).marshal(c2sneedcompress);

    public override OctetsStream unmarshal(OctetsStream os)
    {
        dh_data = os.unmarshal_Octets();
        s2cneedcompress = os.unmarshal_bool();
        c2sneedcompress = os.unmarshal_bool();
        return os;
    }
}

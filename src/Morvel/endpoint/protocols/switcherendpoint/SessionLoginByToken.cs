using morvel.codec;
using morvel.net;
using morvel.util;

namespace morvel.endpoint.switcherendpoint;

/// <summary>The login request, the first message under the new keys.</summary>
[Bean]
public sealed partial class SessionLoginByToken : Protocol
{
    public const int PROTOCOL_TYPE = 2;

    public string username;

    public string token;

    /// <summary>The platform flag, its sub-id and the script side's dictionary keys.</summary>
    public string platflag;

    /// <summary>Provider id → the flags of what the session uses of it.</summary>
    public Dictionary<int, byte> pvids;

    /// <summary>The client's local IP address bytes.</summary>
    public Octets report_ip;

    /// <summary>The client's local port; above 32767 it travels negative.</summary>
    public short report_port;

    public override int getType() => PROTOCOL_TYPE;

    /// <summary>Only the switcher acts on it.</summary>
    public override void process()
    {
    }
}

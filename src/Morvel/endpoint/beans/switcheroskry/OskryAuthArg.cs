using morvel.codec;
using morvel.util;

namespace morvel.switcheroskry;

/// <summary>A login that the switcher passes to the authentication service.</summary>
[Bean]
public partial class OskryAuthArg : Marshal
{
    public const int ST_SOCKET = 0;
    public const int ST_WEBSOCKET = 1;

    /// <summary>The login user name.</summary>
    public string username;

    /// <summary>The login token.</summary>
    public string token;

    /// <summary>The platform flag.</summary>
    public string platflag;

    /// <summary>Provider id to the session type flags of that provider.</summary>
    public Dictionary<int, byte> pvids;

    /// <summary>The client's address bytes.</summary>
    public Octets clientaddress;

    /// <summary>How the client is connected: <see cref="ST_SOCKET"/> or <see cref="ST_WEBSOCKET"/>.</summary>
    public byte sockettype;
}

using morvel.codec;
using morvel.util;

namespace morvel.switcheroskry;

/// <summary>The authentication service's answer to a login.</summary>
[Bean]
public partial class OskryAuthRes : Marshal
{
    /// <summary>The error source; 0 when the login passed.</summary>
    public int errorSource;

    /// <summary>The error code; 0 when the login passed.</summary>
    public int errorCode;

    /// <summary>The session id.</summary>
    public long sessionid;

    /// <summary>The main account id.</summary>
    public long mainid;

    /// <summary>The user id.</summary>
    public string uid;

    /// <summary>The account flags.</summary>
    public long flags;

    /// <summary>New key-bundle data for the client; empty for none.</summary>
    public Octets mvkdata;
}

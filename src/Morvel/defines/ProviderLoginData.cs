using morvel.codec;
using morvel.util;

namespace morvel.defines;

/// <summary>Login data that a session hands to one provider.</summary>
[Bean]
public partial class ProviderLoginData : Marshal
{
    /// <summary>Not used.</summary>
    public const int tUnused = 0;
    /// <summary>Data for a provider tunnel, with its label.</summary>
    public const int tTunnelData = 1;
    /// <summary>Plain user data; label 0.</summary>
    public const int tUserData = 2;

    /// <summary>The provider.</summary>
    public int pvid;

    /// <summary>What the data is: <see cref="tUnused"/>, <see cref="tTunnelData"/> or <see cref="tUserData"/>.</summary>
    public int type;

    /// <summary>The tunnel label of <see cref="tTunnelData"/>; 0 for user data.</summary>
    public int label;

    /// <summary>The data itself.</summary>
    public Octets data;
}

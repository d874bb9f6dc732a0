using morvel.codec;
using morvel.util;

namespace morvel.switcheroskry;

/// <summary>A provider's key, for the authentication service to check.</summary>
[Bean]
public partial class CheckProviderKeyArg : Marshal, IComparable<CheckProviderKeyArg>
{
    /// <summary>The provider.</summary>
    public int pvid;

    /// <summary>The provider's key.</summary>
    public string pvkey;

    /// <summary>Whether the provider supports payment.</summary>
    public bool paySupported;

    /// <summary>The provider's settings as JSON text.</summary>
    public string json;
}

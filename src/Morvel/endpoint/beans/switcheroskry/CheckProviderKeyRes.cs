using morvel.codec;
using morvel.util;

namespace morvel.switcheroskry;

/// <summary>The answer to a provider key check.</summary>
[Bean]
public partial class CheckProviderKeyRes : Marshal, IComparable<CheckProviderKeyRes>
{
    /// <summary>The error; 0 when the key passed.</summary>
    public int error;

    /// <summary>The least delay before the settings are published.</summary>
    public long jsonPublishDelayMin;
}

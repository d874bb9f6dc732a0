using morvel.codec;
using morvel.util;

namespace morvel.switcherprovider;

/// <summary>A probe value between switcher and provider.</summary>
[Bean]
public partial class ProbeValue : Marshal, IComparable<ProbeValue>
{
    /// <summary>The probe key.</summary>
    public long key;
}

using morvel.codec;
using morvel.util;

namespace morvel.providerglobalid;

/// <summary>A group of the global name service.</summary>
[Bean]
public partial class Group : Marshal, IComparable<Group>
{
    /// <summary>The group.</summary>
    public string grp;
}

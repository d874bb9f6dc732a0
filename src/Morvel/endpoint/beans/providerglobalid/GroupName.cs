using morvel.codec;
using morvel.util;

namespace morvel.providerglobalid;

/// <summary>A name within a group of the global name service.</summary>
[Bean]
public partial class GroupName : Marshal, IComparable<GroupName>
{
    /// <summary>The group.</summary>
    public string grp;

    /// <summary>The name within the group.</summary>
    public string name;
}

using morvel.codec;
using morvel.util;

namespace morvel.providerglobalid;

/// <summary>An id of the global name service.</summary>
[Bean]
public partial class Id : Marshal, IComparable<Id>
{
    /// <summary>The id.</summary>
    public long val;
}

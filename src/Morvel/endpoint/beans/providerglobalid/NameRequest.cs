using morvel.codec;
using morvel.util;

namespace morvel.providerglobalid;

/// <summary>A request to create, delete or test a global name.</summary>
[Bean]
public partial class NameRequest : Marshal, IComparable<NameRequest>
{
    public const int CREATE = 1;
    public const int DELETE = 2;
    public const int TEST = 3;

    /// <summary>The name; it reads itself in place.</summary>
    public GroupName gn;

    /// <summary>What to do: <see cref="CREATE"/>, <see cref="DELETE"/> or <see cref="TEST"/>.</summary>
    public int type;

    /// <summary>The request's serial number.</summary>
    public long serial;
}

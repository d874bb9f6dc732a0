using morvel.codec;
using morvel.util;

namespace morvel.defines;

/// <summary>Status of a global-name request.</summary>
/// <remarks>A bean without fields: it writes and reads nothing, all instances are equal and hash to 0.</remarks>
public class GlobalIdFlags : Marshal, IComparable<GlobalIdFlags>
{
    public const int GLOBALID_OK = 0;
    public const int GLOBALID_DUPLICATE = 1;
    public const int GLOBALID_NOT_EXISTS = 2;
    public const int GLOBALID_REJECT = 3;

    /// <inheritdoc/>
    public OctetsStream marshal(OctetsStream os) => os;

    /// <inheritdoc/>
    public OctetsStream unmarshal(OctetsStream os) => os;

    /// <summary>Equal to any instance of exactly this class.</summary>
    public override bool Equals(object? obj) => Beans.sameClass(this, obj, out GlobalIdFlags? _);

    /// <summary>0: the bean has no fields.</summary>
    public override int GetHashCode() => 0;

    /// <summary>0: the bean has no fields.</summary>
    public int CompareTo(GlobalIdFlags? other) => other is null ? 1 : 0;
}

using morvel.codec;
using morvel.util;

namespace morvel.defines;

/// <summary>Bit flags of a logged-in session.</summary>
/// <remarks>A bean without fields: it writes and reads nothing, all instances are equal and hash to 0.</remarks>
public class SessionFlags : Marshal, IComparable<SessionFlags>
{
    public const long FLAG_ACCOUNT_BOUND = 1;
    public const long FLAG_TEMPORARY_LOGIN = 2;
    public const long FLAG_CAN_PORT_FORWARD = 4;

    /// <inheritdoc/>
    public OctetsStream marshal(OctetsStream os) => os;

    /// <inheritdoc/>
    public OctetsStream unmarshal(OctetsStream os) => os;

    /// <summary>Equal to any instance of exactly this class.</summary>
    public override bool Equals(object? obj) => Beans.sameClass(this, obj, out SessionFlags? _);

    /// <summary>0: the bean has no fields.</summary>
    public override int GetHashCode() => 0;

    /// <summary>0: the bean has no fields.</summary>
    public int CompareTo(SessionFlags? other) => other is null ? 1 : 0;
}

using morvel.codec;
using morvel.util;

namespace morvel.defines;

/// <summary>Bit flags of the kinds of service a session takes from a provider, OR-ed together.</summary>
/// <remarks>A bean without fields: it writes and reads nothing, all instances are equal and hash to 0.</remarks>
public class SessionType : Marshal, IComparable<SessionType>
{
    public const byte ST_PROTOCOL = 0;
    public const byte ST_STATIC = 1;
    public const byte ST_VARIANT = 2;
    public const byte ST_SCRIPT = 4;
    public const byte ST_WEB_SOCKET = 8;
    public const byte ST_STATELESS = 16;

    /// <inheritdoc/>
    public OctetsStream marshal(OctetsStream os) => os;

    /// <inheritdoc/>
    public OctetsStream unmarshal(OctetsStream os) => os;

    /// <summary>Equal to any instance of exactly this class.</summary>
    public override bool Equals(object? obj) => Beans.sameClass(this, obj, out SessionType? _);

    /// <summary>0: the bean has no fields.</summary>
    public override int GetHashCode() => 0;

    /// <summary>0: the bean has no fields.</summary>
    public int CompareTo(SessionType? other) => other is null ? 1 : 0;
}

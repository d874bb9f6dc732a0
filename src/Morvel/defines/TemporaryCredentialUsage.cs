using morvel.codec;
using morvel.util;

namespace morvel.defines;

/// <summary>What a temporary credential is for.</summary>
/// <remarks>A bean without fields: it writes and reads nothing, all instances are equal and hash to 0.</remarks>
public class TemporaryCredentialUsage : Marshal, IComparable<TemporaryCredentialUsage>
{
    public const byte USAGE_LOGIN = 1;
    public const byte USAGE_TRANSFER = 2;

    /// <inheritdoc/>
    public OctetsStream marshal(OctetsStream os) => os;

    /// <inheritdoc/>
    public OctetsStream unmarshal(OctetsStream os) => os;

    /// <summary>Equal to any instance of exactly this class.</summary>
    public override bool Equals(object? obj) => Beans.sameClass(this, obj, out TemporaryCredentialUsage? _);

    /// <summary>0: the bean has no fields.</summary>
    public override int GetHashCode() => 0;

    /// <summary>0: the bean has no fields.</summary>
    public int CompareTo(TemporaryCredentialUsage? other) => other is null ? 1 : 0;
}

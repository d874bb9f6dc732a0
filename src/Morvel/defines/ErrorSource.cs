using morvel.codec;
using morvel.util;

namespace morvel.defines;

/// <summary>Where a reported error comes from: the first half of every (source, code) pair that a session reports.</summary>
/// <remarks>A bean without fields: it writes and reads nothing, all instances are equal and hash to 0.</remarks>
public class ErrorSource : Marshal, IComparable<ErrorSource>
{
    /// <summary>Codes sent by the framework's servers.</summary>
    public const int MORVEL = 0;
    public const int PLAT = 1;
    /// <summary>Errors the client detects itself: the <c>ENDPOINT_*</c> codes, or code 0 with an exception.</summary>
    public const int ENDPOINT = 2;

    /// <inheritdoc/>
    public OctetsStream marshal(OctetsStream os) => os;

    /// <inheritdoc/>
    public OctetsStream unmarshal(OctetsStream os) => os;

    /// <summary>Equal to any instance of exactly this class.</summary>
    public override bool Equals(object? obj) => Beans.sameClass(this, obj, out ErrorSource? _);

    /// <summary>0: the bean has no fields.</summary>
    public override int GetHashCode() => 0;

    /// <summary>0: the bean has no fields.</summary>
    public int CompareTo(ErrorSource? other) => other is null ? 1 : 0;
}

using morvel.codec;
using morvel.util;

namespace morvel.defines;

/// <summary>Where a reported error comes from: the first half of every (source, code) pair that a session reports.</summary>
/// <remarks>A bean without fields: it writes and reads nothing, all instances are equal and hash to 0.</remarks>
[Bean]
public partial class ErrorSource : Marshal, IComparable<ErrorSource>
{
    /// <summary>Codes sent by the framework's servers.</summary>
    public const int MORVEL = 0;
    public const int PLAT = 1;
    /// <summary>Errors the client detects itself: the <c>ENDPOINT_*</c> codes, or code 0 with an exception.</summary>
    public const int ENDPOINT = 2;
}

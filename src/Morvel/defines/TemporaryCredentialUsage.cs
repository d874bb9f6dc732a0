using morvel.codec;
using morvel.util;

namespace morvel.defines;

/// <summary>What a temporary credential is for.</summary>
/// <remarks>A bean without fields: it writes and reads nothing, all instances are equal and hash to 0.</remarks>
[Bean]
public partial class TemporaryCredentialUsage : Marshal, IComparable<TemporaryCredentialUsage>
{
    public const byte USAGE_LOGIN = 1;
    public const byte USAGE_TRANSFER = 2;
}

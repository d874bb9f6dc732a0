using morvel.codec;
using morvel.util;

namespace morvel.defines;

/// <summary>Bit flags of a logged-in session.</summary>
/// <remarks>A bean without fields: it writes and reads nothing, all instances are equal and hash to 0.</remarks>
[Bean]
public partial class SessionFlags : Marshal, IComparable<SessionFlags>
{
    public const long FLAG_ACCOUNT_BOUND = 1;
    public const long FLAG_TEMPORARY_LOGIN = 2;
    public const long FLAG_CAN_PORT_FORWARD = 4;
}

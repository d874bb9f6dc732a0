using morvel.codec;
using morvel.util;

namespace morvel.defines;

/// <summary>Status of a global-name request.</summary>
/// <remarks>A bean without fields: it writes and reads nothing, all instances are equal and hash to 0.</remarks>
[Bean]
public partial class GlobalIdFlags : Marshal, IComparable<GlobalIdFlags>
{
    public const int GLOBALID_OK = 0;
    public const int GLOBALID_DUPLICATE = 1;
    public const int GLOBALID_NOT_EXISTS = 2;
    public const int GLOBALID_REJECT = 3;
}

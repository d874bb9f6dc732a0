using morvel.codec;
using morvel.util;

namespace morvel.defines;

/// <summary>Bit flags of the kinds of service a session takes from a provider, OR-ed together.</summary>
/// <remarks>A bean without fields: it writes and reads nothing, all instances are equal and hash to 0.</remarks>
[Bean]
public partial class SessionType : Marshal, IComparable<SessionType>
{
    public const byte ST_PROTOCOL = 0;
    public const byte ST_STATIC = 1;
    public const byte ST_VARIANT = 2;
    public const byte ST_SCRIPT = 4;
    public const byte ST_WEB_SOCKET = 8;
    public const byte ST_STATELESS = 16;
}

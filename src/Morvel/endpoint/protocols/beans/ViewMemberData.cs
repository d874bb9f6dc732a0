using morvel.codec;
using morvel.util;

namespace morvel.providerendpoint;

/// <summary>A member variable record of a temporary view: the member's session and its record.</summary>
[Bean]
public partial class ViewMemberData : Marshal
{
    public long sessionid;

    public ViewVariableData vardata;
}

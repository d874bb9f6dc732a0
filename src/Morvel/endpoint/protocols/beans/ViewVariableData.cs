using morvel.codec;
using morvel.util;

namespace morvel.providerendpoint;

/// <summary>One variable record of a view: which variable, its data and the data removed from it.</summary>
[Bean]
public partial class ViewVariableData : Marshal
{
    public byte index;

    public byte field;

    public Octets data;

    public Octets dataremoved;
}

using morvel.codec;
using morvel.util;

namespace morvel.defines;

/// <summary>A dotted name as name ids; the receiving side joins their texts with ".".</summary>
[Bean]
public partial class VariantNameIds : Marshal
{
    /// <summary>The name ids, outermost first.</summary>
    public List<int> ids;
}

using morvel.codec;
using morvel.util;

namespace morvel.defines;

/// <summary>A variable declaration: name id and type codes.</summary>
[Bean]
public partial class VariantVariableDefine : Marshal, IComparable<VariantVariableDefine>
{
    /// <summary>The name id.</summary>
    public int name;

    /// <summary>The type code.</summary>
    public int type;

    /// <summary>Key type code of a map.</summary>
    public int typeKey;

    /// <summary>Element type code of a list, vector or set; value type code of a map.</summary>
    public int typeValue;
}

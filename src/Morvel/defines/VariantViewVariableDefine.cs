using morvel.codec;
using morvel.util;

namespace morvel.defines;

/// <summary>A variable of a view.</summary>
[Bean]
public partial class VariantViewVariableDefine : Marshal, IComparable<VariantViewVariableDefine>
{
    /// <summary>The name id.</summary>
    public int name;

    /// <summary>The type code.</summary>
    public int type;

    /// <summary>Key type code of a map.</summary>
    public int typeKey;

    /// <summary>Element type code of a list, vector or set; value type code of a map.</summary>
    public int typeValue;

    /// <summary>A bound variable: the fields of its bean are also tracked one by one, numbered in bean order.</summary>
    public bool bind;
}

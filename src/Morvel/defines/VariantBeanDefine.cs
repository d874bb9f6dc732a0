using morvel.codec;
using morvel.util;

namespace morvel.defines;

/// <summary>A bean type of the dynamic views: its type code and its fields.</summary>
[Bean]
public partial class VariantBeanDefine : Marshal
{
    /// <summary>The bean's type code (32 or more).</summary>
    public int type;

    /// <summary>Its fields.</summary>
    public List<VariantVariableDefine> vars;
}

using morvel.codec;
using morvel.util;

namespace morvel.defines;

/// <summary>A control of a view and its parameters.</summary>
[Bean]
public partial class VariantViewControlDefine : Marshal
{
    /// <summary>The name id.</summary>
    public int name;

    /// <summary>The control's parameters.</summary>
    public List<VariantVariableDefine> vars;
}

using morvel.codec;
using morvel.util;

namespace morvel.defines;

/// <summary>A view declaration: name, class index, variables, subscriptions and controls.</summary>
[Bean]
public partial class VariantViewDefine : Marshal
{
    /// <summary>The view's dotted name.</summary>
    public VariantNameIds name;

    /// <summary>The view's class index.</summary>
    public short clsindex;

    /// <summary>A temporary view.</summary>
    public bool istemp;

    /// <summary>The view's variables.</summary>
    public List<VariantViewVariableDefine> vars;

    /// <summary>Its subscribed variables.</summary>
    public List<VariantViewVariableDefine> subs;

    /// <summary>Its controls.</summary>
    public List<VariantViewControlDefine> ctrls;
}

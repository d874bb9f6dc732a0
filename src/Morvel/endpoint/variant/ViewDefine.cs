namespace morvel.endpoint.variant;

/// <summary>
/// One dynamic view as its provider declared it: name, class index, variables (the view's own, then its member
/// variables) and controls, numbered by one counter in that order.
/// </summary>
/// <remarks>Made by the parser, then read-only; shared by the variant context and every view made from it.</remarks>
public sealed partial class ViewDefine
{
    private readonly List<VariableDefine> vars = [];
    private readonly List<ControlDefine> ctrls = [];

    internal ViewDefine(string viewName, short classindex, bool isTemporary)
    {
        this.viewName = viewName;
        this.classindex = classindex;
        this.isTemporary = isTemporary;
    }

    public string viewName { get; }

    public short classindex { get; }

    public bool isTemporary { get; }

    /// <summary>The view's variables, then its member variables, in index order.</summary>
    public IReadOnlyList<VariableDefine> getVars() => vars;

    /// <summary>The controls, in index order.</summary>
    public IReadOnlyList<ControlDefine> getCtrls() => ctrls;

    /// <summary>The view's name.</summary>
    public override string ToString() => viewName;
}

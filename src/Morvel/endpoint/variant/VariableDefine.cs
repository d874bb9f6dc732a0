namespace morvel.endpoint.variant;

/// <summary>One variable of a dynamic view: its index, kind of variable, name and marshal method.</summary>
public sealed class VariableDefine
{
    internal VariableDefine(byte varindex, bool isSubscribe, bool isBind, string name, Declaration declaration, IReadOnlyDictionary<byte, BindVarDefine> bindVars)
    {
        ArgumentNullException.ThrowIfNull(declaration);
        this.varindex = varindex;
        this.isSubscribe = isSubscribe;
        this.isBind = isBind;
        this.name = name;
        method = declaration.createMarshalMethod();
        this.bindVars = bindVars;
    }

    public byte varindex { get; }

    /// <summary>A member variable of a temporary view: one value per member session.</summary>
    public bool isSubscribe { get; }

    /// <summary>Bound to a bean: updated field by field.</summary>
    public bool isBind { get; }

    public string name { get; }

    /// <summary>The method of the variable's whole value.</summary>
    public MarshalMethod method { get; }

    /// <summary>The bean's fields by number; empty unless the variable is bound to a bean.</summary>
    public IReadOnlyDictionary<byte, BindVarDefine> bindVars { get; }
}

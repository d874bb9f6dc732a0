namespace morvel.endpoint.variant;

/// <summary>One control of a dynamic view: its index, name and the structure method of its parameters.</summary>
public sealed class ControlDefine
{
    internal ControlDefine(byte ctrlindex, string name, Declaration declaration)
    {
        ArgumentNullException.ThrowIfNull(declaration);
        this.ctrlindex = ctrlindex;
        this.name = name;
        method = declaration.createMarshalMethod();
    }

    public byte ctrlindex { get; }

    public string name { get; }

    /// <summary>Writes the control's argument: its parameters in declaration order.</summary>
    public MarshalMethod method { get; }
}

namespace morvel.endpoint.variant;

/// <summary>One field of the bean a variable is bound to.</summary>
public sealed class BindVarDefine
{
    internal BindVarDefine(string name, Declaration declaration)
    {
        ArgumentNullException.ThrowIfNull(declaration);
        this.name = name;
        method = declaration.createMarshalMethod();
        // A set field's partial records carry elements, a map field's removals keys, each as a vector.
        vectorMethod = declaration switch
        {
            MapDeclaration m => DeclarationCreator.create(VariantType.Vector, m.getKey()).createMarshalMethod(),
            CollectionDeclaration c when c.getType() == VariantType.Set =>
                DeclarationCreator.create(VariantType.Vector, c.getValue()).createMarshalMethod(),
            _ => null,
        };
    }

    /// <summary>The bean field's name.</summary>
    public string name { get; }

    /// <summary>The method of the field's value.</summary>
    public MarshalMethod method { get; }

    /// <summary>For a set field, a vector of its elements; for a map field, a vector of its keys; else none.</summary>
    internal MarshalMethod? vectorMethod { get; }
}

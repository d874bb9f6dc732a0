namespace Morvel.BeanGenerator;

/// <summary>One field of a bean as the writer needs it: all text, so the model compares by value.</summary>
internal sealed class BeanField : System.IEquatable<BeanField>
{
    public BeanField(string name, string type, FieldKind kind, string readMethod, bool hasInitializer, bool ordered)
    {
        Name = name;
        Type = type;
        Kind = kind;
        ReadMethod = readMethod;
        HasInitializer = hasInitializer;
        Ordered = ordered;
    }

    /// <summary>The field's name, escaped where it is a keyword.</summary>
    public string Name { get; }

    /// <summary>The field's type, fully qualified.</summary>
    public string Type { get; }

    public FieldKind Kind { get; }

    /// <summary>The stream's reader of an integral or real field, such as <c>unmarshal_int</c>.</summary>
    public string ReadMethod { get; }

    /// <summary>The declaration gives the field its first value itself.</summary>
    public bool HasInitializer { get; }

    /// <summary>Ordered through <c>Comparer</c> (objects) rather than <c>Beans.compare</c> (numbers, flags, texts).</summary>
    public bool Ordered { get; }

    public bool Equals(BeanField? other) =>
        other is not null && Name == other.Name && Type == other.Type && Kind == other.Kind
        && ReadMethod == other.ReadMethod && HasInitializer == other.HasInitializer && Ordered == other.Ordered;

    public override bool Equals(object? obj) => Equals(obj as BeanField);

    public override int GetHashCode() => Name.GetHashCode() ^ Type.GetHashCode();
}

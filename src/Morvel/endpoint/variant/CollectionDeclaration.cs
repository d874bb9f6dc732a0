namespace morvel.endpoint.variant;

/// <summary>The declaration of a list, vector, set or map.</summary>
public interface CollectionDeclaration : Declaration
{
    /// <summary>The declaration of the elements (of the values, for a map).</summary>
    Declaration getValue();
}

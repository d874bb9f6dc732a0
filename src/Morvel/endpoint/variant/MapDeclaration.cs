namespace morvel.endpoint.variant;

/// <summary>The declaration of a map; <see cref="CollectionDeclaration.getValue"/> gives the values' declaration.</summary>
public interface MapDeclaration : CollectionDeclaration
{
    /// <summary>The declaration of the keys.</summary>
    Declaration getKey();
}

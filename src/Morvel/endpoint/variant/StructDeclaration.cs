namespace morvel.endpoint.variant;

/// <summary>The declaration of a structure: named fields in wire order.</summary>
public interface StructDeclaration : Declaration
{
    /// <summary>The fields, in the order they were added to the builder; a live view of the builder's list.</summary>
    IReadOnlyList<Field> getFields();
}

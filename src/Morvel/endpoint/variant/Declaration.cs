namespace morvel.endpoint.variant;

/// <summary>The kind of a dynamic value, with what its elements or fields are declared as.</summary>
public interface Declaration
{
    /// <summary>The kind this declaration describes.</summary>
    VariantType getType();

    /// <summary>The method that writes and reads values of this kind; scalar kinds share one method each.</summary>
    MarshalMethod createMarshalMethod();
}

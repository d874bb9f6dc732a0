namespace morvel.endpoint.variant;

/// <summary>One field of a structure declaration.</summary>
public interface Field
{
    /// <summary>The field's name.</summary>
    string getName();

    /// <summary>The declaration of the field's marshal method (an Object field answers the Null declaration).</summary>
    Declaration getDeclaration();
}

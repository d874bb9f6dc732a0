namespace morvel.endpoint.variant;

/// <summary>Makes declarations by kind; structure declarations come from <see cref="StructDeclarationCreator"/>.</summary>
public static class DeclarationCreator
{
    private const string Unsupported = "unsupported operation";

    /// <summary>
    /// The shared declaration of a scalar kind (no declarations given), a list, vector or set of
    /// the one given element declaration, or a map of the given key and value declarations.
    /// </summary>
    /// <exception cref="ArgumentException">The number of declarations does not fit the kind.</exception>
    /// <exception cref="NotSupportedException">Struct, Object or a number outside the kinds: "unsupported operation".</exception>
    public static Declaration create(VariantType type, params Declaration[] declarations)
    {
        ArgumentNullException.ThrowIfNull(declarations);
        switch (type)
        {
            case VariantType.Null: return Scalar(DeclarationImpl.Null, declarations);
            case VariantType.Boolean: return Scalar(DeclarationImpl.Boolean, declarations);
            case VariantType.Byte: return Scalar(DeclarationImpl.Byte, declarations);
            case VariantType.Short: return Scalar(DeclarationImpl.Short, declarations);
            case VariantType.Int: return Scalar(DeclarationImpl.Int, declarations);
            case VariantType.Long: return Scalar(DeclarationImpl.Long, declarations);
            case VariantType.Float: return Scalar(DeclarationImpl.Float, declarations);
            case VariantType.Double: return Scalar(DeclarationImpl.Double, declarations);
            case VariantType.String: return Scalar(DeclarationImpl.String, declarations);
            case VariantType.Binary: return Scalar(DeclarationImpl.Binary, declarations);
            case VariantType.List: return DeclarationImpl.createList(Single(declarations));
            case VariantType.Vector: return DeclarationImpl.createVector(Single(declarations));
            case VariantType.Set: return DeclarationImpl.createSet(Single(declarations));
            case VariantType.Map:
                Count(declarations, 2);
                return DeclarationImpl.createMap(declarations[0], declarations[1]);
            default:
                throw new NotSupportedException(Unsupported);
        }
    }

    private static Declaration Scalar(Declaration shared, Declaration[] declarations)
    {
        Count(declarations, 0);
        return shared;
    }

    private static Declaration Single(Declaration[] declarations)
    {
        Count(declarations, 1);
        return declarations[0];
    }

    private static void Count(Declaration[] declarations, int expected)
    {
        if (declarations.Length != expected)
        {
            throw new ArgumentException();
        }
    }
}

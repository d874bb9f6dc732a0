/*
 * Describes the kinds that hold other values, each built around the declarations of what it holds.
 * Making a marshal method recurses: a container gets its element's method first and wraps it in
 * its own, so a list of sets of ints is built from the int outward. The parts are checked for null
 * on construction and never reassigned.
 */
namespace morvel.endpoint.variant;

internal static partial class DeclarationImpl
{
    internal sealed class ListDeclaration(Declaration value) : CollectionDeclaration
    {
        private readonly Declaration value = NotNull(value);

        public Declaration getValue() => value;

        public VariantType getType() => VariantType.List;

        public MarshalMethod createMarshalMethod() => MarshalMethods.createListMethod(this, value.createMarshalMethod());
    }

    internal sealed class VectorDeclaration(Declaration value) : CollectionDeclaration
    {
        private readonly Declaration value = NotNull(value);

        public Declaration getValue() => value;

        public VariantType getType() => VariantType.Vector;

        public MarshalMethod createMarshalMethod() => MarshalMethods.createVectorMethod(this, value.createMarshalMethod());
    }

    /// <summary>
    /// BindVarDefine recognizes this kind by getType() and adds a vector method over getValue(),
    /// with which DynamicViewImpl inserts and removes single elements of a bound field.
    /// </summary>
    internal sealed class SetDeclaration(Declaration value) : CollectionDeclaration
    {
        private readonly Declaration value = NotNull(value);

        public Declaration getValue() => value;

        public VariantType getType() => VariantType.Set;

        public MarshalMethod createMarshalMethod() => MarshalMethods.createSetMethod(this, value.createMarshalMethod());
    }

    /// <summary>
    /// The interface is written with its namespace because this class has the same name and hides
    /// it.
    /// </summary>
    internal sealed class MapDeclaration(Declaration key, Declaration value) : variant.MapDeclaration
    {
        private readonly Declaration key = NotNull(key);
        private readonly Declaration value = NotNull(value);

        public Declaration getKey() => key;

        public Declaration getValue() => value;

        public VariantType getType() => VariantType.Map;

        public MarshalMethod createMarshalMethod()
        {
            // The key's method first.
            var keymm = key.createMarshalMethod();
            return MarshalMethods.createMapMethod(this, keymm, value.createMarshalMethod());
        }
    }

    /// <summary>
    /// Returns its argument so that a field initializer can check and assign in one step; name
    /// receives the caller's expression, so a null map key is reported as "key".
    /// </summary>
    private static Declaration NotNull(Declaration d, [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(d))] string? name = null)
    {
        ArgumentNullException.ThrowIfNull(d, name);
        return d;
    }
}

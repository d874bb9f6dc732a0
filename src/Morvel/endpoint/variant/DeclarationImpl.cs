/*
 * Supplies the declaration objects that DeclarationCreator hands out. Scalars are shared objects
 * whose marshal methods come ready from MarshalMethods, except Null and Object, which share one
 * method that moves no bytes. Containers are made anew on each factory call, around the
 * declarations given. A caller asks a declaration for its marshal method and can get from that
 * method back to a declaration through getDeclaration().
 */
using morvel.codec;

namespace morvel.endpoint.variant;

/// <summary>The shared scalar declarations and the factories of container declarations.</summary>
internal static partial class DeclarationImpl
{
    // Made once, in this order, and never changed.
    internal static readonly MarshalMethod nullMarshalMethod = new NullMarshalMethod();
    internal static readonly Declaration Null = new NullDeclaration();
    /// <summary>
    /// DeclarationCreator.create has no case for Object and throws NotSupportedException, so this
    /// declaration is reached through the field, not through create.
    /// </summary>
    internal static readonly Declaration Object = new ObjectDeclaration();
    internal static readonly Declaration Boolean = new BooleanDeclaration();
    internal static readonly Declaration Byte = new ByteDeclaration();
    internal static readonly Declaration Short = new ShortDeclaration();
    internal static readonly Declaration Int = new IntDeclaration();
    internal static readonly Declaration Long = new LongDeclaration();
    internal static readonly Declaration Float = new FloatDeclaration();
    internal static readonly Declaration Double = new DoubleDeclaration();
    internal static readonly Declaration String = new StringDeclaration();
    internal static readonly Declaration Binary = new BinaryDeclaration();

    internal static CollectionDeclaration createList(Declaration value) => new ListDeclaration(value);

    internal static CollectionDeclaration createVector(Declaration value) => new VectorDeclaration(value);

    internal static CollectionDeclaration createSet(Declaration value) => new SetDeclaration(value);

    /// <summary>
    /// The key is checked before the value, as the fields are initialized in that order: with both
    /// null, the ArgumentNullException names "key".
    /// </summary>
    internal static variant.MapDeclaration createMap(Declaration key, Declaration value) => new MapDeclaration(key, value);

    /// <summary>A kind without parameters: stateless, one shared object per kind.</summary>
    internal abstract class ScalarDeclaration(VariantType type) : Declaration
    {
        /// <summary>
        /// The captured constructor parameter is the only state here, and each subclass passes a
        /// constant, so the answer is fixed per class.
        /// </summary>
        public VariantType getType() => type;

        public abstract MarshalMethod createMarshalMethod();
    }

    internal sealed class NullDeclaration() : ScalarDeclaration(VariantType.Null)
    {
        public override MarshalMethod createMarshalMethod() => nullMarshalMethod;
    }

    internal sealed class ObjectDeclaration() : ScalarDeclaration(VariantType.Object)
    {
        /// <summary>
        /// The shared method's getDeclaration() returns Null, so code that picks its case by a
        /// method's declaration, as DynamicViewImpl does for bound fields, sees VariantType.Null
        /// here and not Object.
        /// </summary>
        public override MarshalMethod createMarshalMethod() => nullMarshalMethod;
    }

    internal sealed class BooleanDeclaration() : ScalarDeclaration(VariantType.Boolean)
    {
        public override MarshalMethod createMarshalMethod() => MarshalMethods.booleanMethod;
    }

    internal sealed class ByteDeclaration() : ScalarDeclaration(VariantType.Byte)
    {
        public override MarshalMethod createMarshalMethod() => MarshalMethods.int8Method;
    }

    internal sealed class ShortDeclaration() : ScalarDeclaration(VariantType.Short)
    {
        public override MarshalMethod createMarshalMethod() => MarshalMethods.int16Method;
    }

    internal sealed class IntDeclaration() : ScalarDeclaration(VariantType.Int)
    {
        public override MarshalMethod createMarshalMethod() => MarshalMethods.int32Method;
    }

    internal sealed class LongDeclaration() : ScalarDeclaration(VariantType.Long)
    {
        public override MarshalMethod createMarshalMethod() => MarshalMethods.int64Method;
    }

    internal sealed class FloatDeclaration() : ScalarDeclaration(VariantType.Float)
    {
        public override MarshalMethod createMarshalMethod() => MarshalMethods.floatMethod;
    }

    internal sealed class DoubleDeclaration() : ScalarDeclaration(VariantType.Double)
    {
        public override MarshalMethod createMarshalMethod() => MarshalMethods.doubleMethod;
    }

    internal sealed class StringDeclaration() : ScalarDeclaration(VariantType.String)
    {
        public override MarshalMethod createMarshalMethod() => MarshalMethods.stringMethod;
    }

    internal sealed class BinaryDeclaration() : ScalarDeclaration(VariantType.Binary)
    {
        public override MarshalMethod createMarshalMethod() => MarshalMethods.octetsMethod;
    }

    /// <summary>Writes and reads nothing: the method of Null and Object declarations.</summary>
    internal sealed class NullMarshalMethod : MarshalMethod
    {
        public OctetsStream marshal(OctetsStream os, Variant v)
        {
            // Only the stream is checked; v is not looked at, so any value, even null, gives the
            // same result.
            ArgumentNullException.ThrowIfNull(os);
            return os;
        }

        /// <summary>
        /// The stream is not touched: its position stays where it was, and bytes waiting in it are
        /// neither consumed nor reported.
        /// </summary>
        public Variant unmarshal(OctetsStream os) => Variant.Null;

        /// <summary>
        /// The field is read at call time, so it does not matter that nullMarshalMethod is
        /// initialized before Null.
        /// </summary>
        public Declaration getDeclaration() => Null;
    }
}

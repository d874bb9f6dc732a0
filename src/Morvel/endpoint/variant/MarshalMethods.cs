/*
 * Holds one shared marshal method for each scalar kind, pairing a getter of the value with the
 * stream's typed write, and the matching typed read with a new value. The methods have no fields,
 * so one instance serves any number of declarations and nested containers. The getter runs before
 * the stream is touched, so a number that does not convert throws without writing anything of
 * itself. minWireSize recognises these classes by type and relies on their widths, so a change of
 * wire form here needs a change there too.
 */
using morvel.codec;

namespace morvel.endpoint.variant;

/// <summary>
/// The shared scalar marshal methods and the factories of container methods. Each method takes
/// a value through the getter of its own kind, so a value of another kind is written as that
/// getter's answer (a number converted, checked; anything else its neutral form).
/// </summary>
internal static partial class MarshalMethods
{
    // Made once, in this order, and never changed.
    internal static readonly MarshalMethod booleanMethod = new BooleanMarshalMethod();
    internal static readonly MarshalMethod int8Method = new Int8MarshalMethod();
    internal static readonly MarshalMethod int16Method = new Int16MarshalMethod();
    internal static readonly MarshalMethod int32Method = new Int32MarshalMethod();
    internal static readonly MarshalMethod int64Method = new Int64MarshalMethod();
    internal static readonly MarshalMethod floatMethod = new FloatMarshalMethod();
    internal static readonly MarshalMethod doubleMethod = new DoubleMarshalMethod();
    internal static readonly MarshalMethod stringMethod = new StringMarshalMethod();
    internal static readonly MarshalMethod octetsMethod = new OctetsMarshalMethod();

    /// <summary>
    /// There is no conversion from numbers: an Int of 1 is written as false, although a boolean
    /// written by the integer methods becomes 1 or 0.
    /// </summary>
    internal sealed class BooleanMarshalMethod : MarshalMethod
    {
        public OctetsStream marshal(OctetsStream os, Variant v) => os.marshal(v.getBooleanValue());

        // Only the byte 1 is true.
        public Variant unmarshal(OctetsStream os) => Variant.create(os.unmarshal_bool());

        public Declaration getDeclaration() => DeclarationImpl.Boolean;
    }

    /// <summary>
    /// The byte is unsigned, so -1 and 256 throw. A floating-point 2.5 is written as 2, while 255.5
    /// rounds to 256 and throws.
    /// </summary>
    internal sealed class Int8MarshalMethod : MarshalMethod
    {
        public OctetsStream marshal(OctetsStream os, Variant v) => os.marshal(v.getInt8Value());

        public Variant unmarshal(OctetsStream os) => Variant.create(os.unmarshal_byte());

        public Declaration getDeclaration() => DeclarationImpl.Byte;
    }

    internal sealed class Int16MarshalMethod : MarshalMethod
    {
        /// <summary>
        /// The getter's return type selects the marshal overload and with it the width on the wire,
        /// which minWireSize counts as 2 bytes.
        /// </summary>
        public OctetsStream marshal(OctetsStream os, Variant v) => os.marshal(v.getInt16Value());

        public Variant unmarshal(OctetsStream os) => Variant.create(os.unmarshal_short());

        public Declaration getDeclaration() => DeclarationImpl.Short;
    }

    internal sealed class Int32MarshalMethod : MarshalMethod
    {
        /// <summary>
        /// Takes 40000, which the 16-bit method refuses because its largest value is 32767.
        /// </summary>
        public OctetsStream marshal(OctetsStream os, Variant v) => os.marshal(v.getInt32Value());

        public Variant unmarshal(OctetsStream os) => Variant.create(os.unmarshal_int());

        public Declaration getDeclaration() => DeclarationImpl.Int;
    }

    internal sealed class Int64MarshalMethod : MarshalMethod
    {
        /// <summary>
        /// Integers of every kind fit; only floating-point values can throw, such as NaN or 1e19,
        /// which lies above 2^63.
        /// </summary>
        public OctetsStream marshal(OctetsStream os, Variant v) => os.marshal(v.getInt64Value());

        public Variant unmarshal(OctetsStream os) => Variant.create(os.unmarshal_long());

        public Declaration getDeclaration() => DeclarationImpl.Long;
    }

    internal sealed class FloatMarshalMethod : MarshalMethod
    {
        /// <summary>
        /// Precision is lost silently: the integer 16777217 is written as 16777216. A boolean is
        /// written as 0 even when true, unlike in the integer methods.
        /// </summary>
        public OctetsStream marshal(OctetsStream os, Variant v) => os.marshal(v.getFloatValue());

        public Variant unmarshal(OctetsStream os) => Variant.create(os.unmarshal_float());

        public Declaration getDeclaration() => DeclarationImpl.Float;
    }

    internal sealed class DoubleMarshalMethod : MarshalMethod
    {
        /// <summary>
        /// A float passes through exactly, but a long beyond 2^53 may round: 9007199254740993
        /// becomes 9007199254740992.
        /// </summary>
        public OctetsStream marshal(OctetsStream os, Variant v) => os.marshal(v.getDoubleValue());

        public Variant unmarshal(OctetsStream os) => Variant.create(os.unmarshal_double());

        public Declaration getDeclaration() => DeclarationImpl.Double;
    }

    internal sealed class StringMarshalMethod : MarshalMethod
    {
        /// <summary>
        /// A number is not turned into digits: the Int 42 under this method is written as the empty
        /// text and reads back as such.
        /// </summary>
        public OctetsStream marshal(OctetsStream os, Variant v) => os.marshal(v.getStringValue());

        public Variant unmarshal(OctetsStream os) => Variant.create(os.unmarshal_string());

        public Declaration getDeclaration() => DeclarationImpl.String;
    }

    internal sealed class OctetsMarshalMethod : MarshalMethod
    {
        /// <summary>
        /// The getter answers the value's own buffer rather than a copy, so it must not change
        /// during the write. A value of another kind, a string included, is written as empty
        /// octets.
        /// </summary>
        public OctetsStream marshal(OctetsStream os, Variant v) => os.marshal(v.getOctetsValue());

        // unmarshal_Octets copies, so the value does not share the stream's buffer.
        public Variant unmarshal(OctetsStream os) => Variant.create(os.unmarshal_Octets());

        public Declaration getDeclaration() => DeclarationImpl.Binary;
    }
}

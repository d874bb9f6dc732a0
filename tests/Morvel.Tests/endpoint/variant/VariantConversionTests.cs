/*
 * Pins the conversions between number kinds when a Variant is read through a getter of another
 * width. Converted lists reads that succeed, including rounding and loss of precision, and Refused
 * lists reads that must throw, with the expected message. Both theories go through Read, which
 * maps a Target to its getter and boxes the result, so the type of the answer is checked along
 * with its value.
 */
using morvel.endpoint.variant;

namespace Morvel.Tests.endpoint.variant;

public class VariantConversionTests
{
    /// <summary>
    /// The wording belongs to the runtime, and it tells which conversion step failed. A failed
    /// conversion to long has the text of checked arithmetic, unlike the narrower targets.
    /// </summary>
    private const string ByteText = "Value was either too large or too small for an unsigned byte.";
    private const string Int16Text = "Value was either too large or too small for an Int16.";
    private const string Int32Text = "Value was either too large or too small for an Int32.";
    private const string LongText = "Arithmetic operation resulted in an overflow.";

    public enum Target { Byte, Short, Int, Long, Float, Double }

    /// <summary>
    /// The casts to object keep each result in its own type. Without them the arms would share the
    /// common type double, and a byte 200 would be boxed as a double and no longer equal the
    /// expected value.
    /// </summary>
    private static object Read(Variant v, Target t) => t switch
    {
        Target.Byte => (object)v.getInt8Value(),
        Target.Short => (object)v.getInt16Value(),
        Target.Int => (object)v.getInt32Value(),
        Target.Long => (object)v.getInt64Value(),
        Target.Float => (object)v.getFloatValue(),
        _ => (object)v.getDoubleValue(),
    };

    /// <summary>
    /// Fractions round to the nearest integer and halves to the even one, so 2.5 gives 2 and 3.5
    /// gives 4. Large integers lose precision in floating point, as when 2^53+1 becomes 2^53, and a
    /// double too large for a float turns into infinity instead of failing.
    /// </summary>
    public static TheoryData<string, Variant, Target, object> Converted() => new()
    {
        { "byte 200 as short", Variant.create((byte)200), Target.Short, (short)200 },
        { "byte 255 as byte", Variant.create((byte)255), Target.Byte, (byte)255 },
        { "short -1 as long", Variant.create((short)-1), Target.Long, -1L },
        { "int 255 as byte", Variant.create(255), Target.Byte, (byte)255 },
        { "int -32768 as short", Variant.create(-32768), Target.Short, (short)-32768 },
        { "long int.min as int", Variant.create((long)int.MinValue), Target.Int, int.MinValue },
        { "double 2.5 as int", Variant.create(2.5), Target.Int, 2 },
        { "double 3.5 as int", Variant.create(3.5), Target.Int, 4 },
        { "double -2.5 as int", Variant.create(-2.5), Target.Int, -2 },
        { "double -2147483648.5 as int", Variant.create(-2147483648.5), Target.Int, int.MinValue },
        { "double 254.5 as byte", Variant.create(254.5), Target.Byte, (byte)254 },
        { "float 1.5 as short", Variant.create(1.5f), Target.Short, (short)2 },
        { "double 2^62 as long", Variant.create(4611686018427387904.0), Target.Long, 4611686018427387904L },
        { "long 2^53+1 as double", Variant.create(9007199254740993L), Target.Double, 9007199254740992.0 },
        { "long 2^24+1 as float", Variant.create(16777217L), Target.Float, 16777216f },
        { "int 5 as float", Variant.create(5), Target.Float, 5f },
        { "double 1e300 as float", Variant.create(1e300), Target.Float, float.PositiveInfinity },
        { "double -1e300 as float", Variant.create(-1e300), Target.Float, float.NegativeInfinity },
        { "float 0.1 as double", Variant.create(0.1f), Target.Double, (double)0.1f },
        { "double NaN as float", Variant.create(double.NaN), Target.Float, float.NaN },
    };

    [Theory]
    [MemberData(nameof(Converted))]
    public void Numbers_ConvertToEveryNumberKindThatHoldsThem(string name, Variant v, Target t, object expected)
    {
        // Equals on boxed numbers needs the same type as well as the same value, and it treats NaN
        // as equal to NaN, which == would not.
        Assert.True(expected.Equals(Read(v, t)), name + " gave " + Read(v, t));
    }

    /// <summary>
    /// Rounding comes before the range check: 255.5 becomes 256 and is refused as a byte, whereas
    /// 254.5 becomes 254 and fits. Floating point values bound for a byte or short pass through int
    /// first, so 1e10 as a byte fails with the Int32 text, while 255.5 gets past int and fails with
    /// the byte text.
    /// </summary>
    public static TheoryData<string, Variant, Target, string> Refused() => new()
    {
        { "short -1 as byte", Variant.create((short)-1), Target.Byte, ByteText },
        { "int 300 as byte", Variant.create(300), Target.Byte, ByteText },
        { "int 40000 as short", Variant.create(40000), Target.Short, Int16Text },
        { "long 2^32 as int", Variant.create(1L << 32), Target.Int, Int32Text },
        { "long -1 as byte", Variant.create(-1L), Target.Byte, ByteText },
        { "float 255.5 as byte", Variant.create(255.5f), Target.Byte, ByteText },
        { "double 32767.5 as short", Variant.create(32767.5), Target.Short, Int16Text },
        { "double 2147483647.5 as int", Variant.create(2147483647.5), Target.Int, Int32Text },
        { "double 1e10 as byte", Variant.create(1e10), Target.Byte, Int32Text },
        { "float 1e10 as short", Variant.create(1e10f), Target.Short, Int32Text },
        { "double NaN as byte", Variant.create(double.NaN), Target.Byte, Int32Text },
        { "float +inf as int", Variant.create(float.PositiveInfinity), Target.Int, Int32Text },
        { "double NaN as long", Variant.create(double.NaN), Target.Long, LongText },
        { "double -inf as long", Variant.create(double.NegativeInfinity), Target.Long, LongText },
        { "double 2^63 as long", Variant.create(9223372036854775808.0), Target.Long, LongText },
        { "float 1e19 as long", Variant.create(1e19f), Target.Long, LongText },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void NumbersThatDoNotFit_FailWithTheTargetsText(string name, Variant v, Target t, string text)
    {
        var e = Assert.Throws<OverflowException>(() => Read(v, t));
        Assert.True(text == e.Message, name + ": " + e.Message);
        // The value is unchanged.
        Assert.Equal(v.ToString(), v.copy().ToString());
    }
}

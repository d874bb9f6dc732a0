using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace morvel.endpoint.variant;

/// <summary>
/// The checked conversions between the number kinds of a dynamic value. Floating-point values
/// round to the nearest integer, halves to the even neighbour; for Byte, Short and Int they must
/// fit 32 bits first. The failure texts are fixed, not the platform's own.
/// </summary>
internal static class NumberConversion
{
    public const string ByteOverflow = "Value was either too large or too small for an unsigned byte.";
    public const string Int16Overflow = "Value was either too large or too small for an Int16.";
    public const string Int32Overflow = "Value was either too large or too small for an Int32.";
    public const string ArithmeticOverflow = "Arithmetic operation resulted in an overflow.";

    // 2^63 is exact as a double; every double below it fits a long.
    private const double TwoTo63 = 9223372036854775808.0;

    public static byte ToByte(long v)
    {
        if ((ulong)v > byte.MaxValue)
        {
            Throw(ByteOverflow);
        }
        return (byte)v;
    }

    public static short ToInt16(long v)
    {
        if (v < short.MinValue || v > short.MaxValue)
        {
            Throw(Int16Overflow);
        }
        return (short)v;
    }

    public static int ToInt32(long v)
    {
        if (v < int.MinValue || v > int.MaxValue)
        {
            Throw(Int32Overflow);
        }
        return (int)v;
    }

    public static byte ToByte(double v) => ToByte((long)RoundToInt32(v));

    public static short ToInt16(double v) => ToInt16((long)RoundToInt32(v));

    public static int ToInt32(double v) => RoundToInt32(v);

    public static long ToInt64(double v)
    {
        double r = Math.Round(v, MidpointRounding.ToEven);
        // NaN fails both comparisons, the infinities one of them.
        if (!(r >= -TwoTo63 && r < TwoTo63))
        {
            Throw(ArithmeticOverflow);
        }
        return (long)r;
    }

    private static int RoundToInt32(double v)
    {
        double r = Math.Round(v, MidpointRounding.ToEven);
        if (!(r >= int.MinValue && r <= int.MaxValue))
        {
            Throw(Int32Overflow);
        }
        return (int)r;
    }

    [DoesNotReturn]
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Throw(string text) => throw new OverflowException(text);
}

namespace VantorLib;

/// <summary>Bit operations on unsigned 32-bit values for the scripts.</summary>
public static class Bit
{
    private const int MaxDigits = 32;

    // The operands take long so that Lua's negative integers arrive: -1 is the pattern 0xFFFFFFFF, as in 32-bit two's complement.
    public static uint bnot(long a) => ~Bits(a);

    public static uint band(long a, long b) => Bits(a) & Bits(b);

    public static uint bor(long a, long b) => Bits(a) | Bits(b);

    public static uint bxor(long a, long b) => Bits(a) ^ Bits(b);

    /// <summary>a shifted left by n modulo 32.</summary>
    public static uint blshift(long a, int n) => Bits(a) << (n & 31);

    /// <summary>a shifted right, zeros in, by n modulo 32.</summary>
    public static uint brshift(long a, int n) => Bits(a) >> (n & 31);

    /// <summary>Base-2 digits as a value; no text gives 0.</summary>
    /// <exception cref="FormatException">The text is not 1 to 32 base-2 digits.</exception>
    public static uint b2i(string? text)
    {
        if (text is null)
            return 0;
        if (text.Length is 0 or > MaxDigits)
            throw new FormatException("Not a base-2 number of 1 to 32 digits: \"" + text + "\"");
        uint value = 0;
        foreach (var c in text)
        {
            if (c is not ('0' or '1'))
                throw new FormatException("Not a base-2 number of 1 to 32 digits: \"" + text + "\"");
            value = (value << 1) | (uint)(c - '0');
        }
        return value;
    }

    /// <summary>Base-2 digits without leading zeros ("0" for 0).</summary>
    public static string tostring(long a) => Convert.ToString(Bits(a), 2);

    /// <summary>The 32-bit pattern of a value from −2^31 to 2^32 − 1.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The value has no 32-bit pattern.</exception>
    private static uint Bits(long a) =>
        a is >= int.MinValue and <= uint.MaxValue
            ? unchecked((uint)a)
            : throw new ArgumentOutOfRangeException(nameof(a), a, "Not a 32-bit value (from -2147483648 to 4294967295)");
}

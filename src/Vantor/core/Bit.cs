namespace VantorLib;

/// <summary>Bit operations on unsigned 32-bit values for the scripts.</summary>
public static class Bit
{
    private const int MaxDigits = 32;

    public static uint bnot(uint a) => ~a;

    public static uint band(uint a, uint b) => a & b;

    public static uint bor(uint a, uint b) => a | b;

    public static uint bxor(uint a, uint b) => a ^ b;

    /// <summary>a shifted left by n modulo 32.</summary>
    public static uint blshift(uint a, int n) => a << (n & 31);

    /// <summary>a shifted right, zeros in, by n modulo 32.</summary>
    public static uint brshift(uint a, int n) => a >> (n & 31);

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
    public static string tostring(uint a) => Convert.ToString(a, 2);
}

namespace morvel.codec;

internal static partial class JSONNumberText
{
    private const ulong Low15 = 100_000_000_000_000;
    private const ulong High15 = 1_000_000_000_000_000;

    // 5^0 .. 5^27, all that fit 64 bits.
    private static readonly ulong[] s_powersOf5 = PowersOf5();

    /// <summary>
    /// The "G15" text of a double whose rounded value has a decimal exponent from −4 to 14, where "G15" writes
    /// plain digits; false for every other value, which the base library then formats.
    /// </summary>
    /// <remarks>
    /// A double is m·2^e exactly. With s = 14 − (decimal exponent), d·10^s = m·5^s / 2^(−e−s) is an exact 128-bit
    /// quotient and remainder, so the 15 digits round exactly as "G15" rounds them: to nearest, a tie to the even
    /// digit. A round that carries into a 16th digit, or a value outside the range, goes to the base library.
    /// </remarks>
    internal static bool TryWriteFixed15(double d, Span<char> destination, out int written)
    {
        written = 0;
        ulong bits = BitConverter.DoubleToUInt64Bits(d);
        int biased = (int)(bits >> 52) & 0x7FF;
        // Zero and subnormals (too small for the plain form), infinities and NaN.
        if (biased == 0 || biased == 0x7FF)
            return false;
        ulong m = (bits & 0xF_FFFF_FFFF_FFFF) | (1UL << 52);
        int e = biased - 1075;
        // floor(log10(2^k)) for the top bit's power k: the decimal exponent or one less.
        int e10 = ((e + 52) * 78913) >> 18;
        for (int attempt = 0; attempt < 2; attempt++)
        {
            int s = 14 - e10;
            int shift = -(e + s);
            // Values of the plain range always leave a fraction to round away: 1 ≤ shift < 128.
            if (s < 0 || s >= s_powersOf5.Length || shift < 1 || shift > 127)
                return false;
            UInt128 scaled = (UInt128)m * s_powersOf5[s];
            UInt128 q = scaled >> shift;
            if (q >= High15)
            {
                // The estimate was one low.
                e10++;
                continue;
            }
            if (e10 < -4 || e10 > 14 || q < Low15)
                return false;
            UInt128 rest = scaled - (q << shift);
            UInt128 half = UInt128.One << (shift - 1);
            ulong digits = (ulong)q;
            if (rest > half || (rest == half && (digits & 1) != 0))
                digits++;
            // A carry into a 16th digit changes the exponent, and may change the form.
            if (digits >= High15)
                return false;
            written = WriteDigits(digits, e10, (long)bits < 0, destination);
            return true;
        }
        return false;
    }

    // 15 digits d1…d15 standing for d1.d2…d15 × 10^e10, trailing zeros of the fraction dropped.
    private static int WriteDigits(ulong digits, int e10, bool negative, Span<char> destination)
    {
        Span<char> all = stackalloc char[15];
        for (int i = 14; i >= 0; i--)
        {
            ulong next = digits / 10;
            all[i] = (char)('0' + (int)(digits - next * 10));
            digits = next;
        }
        int significant = 15;
        while (significant > 1 && all[significant - 1] == '0')
            significant--;
        int p = 0;
        if (negative)
            destination[p++] = '-';
        if (e10 >= 0)
        {
            int whole = e10 + 1;
            all[..whole].CopyTo(destination[p..]);
            p += whole;
            if (significant > whole)
            {
                destination[p++] = '.';
                all[whole..significant].CopyTo(destination[p..]);
                p += significant - whole;
            }
            return p;
        }
        destination[p++] = '0';
        destination[p++] = '.';
        for (int z = -e10 - 1; z > 0; z--)
            destination[p++] = '0';
        all[..significant].CopyTo(destination[p..]);
        return p + significant;
    }

    private static ulong[] PowersOf5()
    {
        var powers = new ulong[28];
        powers[0] = 1;
        for (int i = 1; i < powers.Length; i++)
            powers[i] = powers[i - 1] * 5;
        return powers;
    }
}

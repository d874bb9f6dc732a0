namespace morvel.codec;

internal static partial class JSONNumberText
{
    private const ulong Low15 = 100_000_000_000_000;
    private const ulong High15 = 1_000_000_000_000_000;

    // 5^0 .. 5^27, all that fit 64 bits.
    private static readonly ulong[] s_powersOf5 = PowersOf5();

    // The doubles nearest 10^-4 .. 10^15.
    private const int MinPowerOf10 = -4;
    private static readonly double[] s_powersOf10 =
        [1e-4, 1e-3, 1e-2, 1e-1, 1e0, 1e1, 1e2, 1e3, 1e4, 1e5, 1e6, 1e7, 1e8, 1e9, 1e10, 1e11, 1e12, 1e13, 1e14, 1e15];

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
        // Most often settled by one comparison; near a power of ten the scaled value below still decides (a value
        // taken one too high has fewer than 15 digits and goes to the base library).
        if ((uint)(e10 + 1 - MinPowerOf10) < (uint)s_powersOf10.Length && Math.Abs(d) >= s_powersOf10[e10 + 1 - MinPowerOf10])
            e10++;
        for (int attempt = 0; attempt < 2; attempt++)
        {
            int s = 14 - e10;
            int shift = -(e + s);
            // Values of the plain range always leave a fraction to round away: 1 ≤ shift < 128.
            if (s < 0 || s >= s_powersOf5.Length || shift < 1 || shift > 127)
                return false;
            // The 128-bit product high:low, split at the shift into the quotient and the rest.
            ulong high = Math.BigMul(m, s_powersOf5[s], out ulong low);
            ulong q;
            bool above, tie;
            if (shift < 64)
            {
                if (high >> shift != 0)
                {
                    // At least 2^64: far beyond 15 digits, so the estimate was one low.
                    e10++;
                    continue;
                }
                q = (high << (64 - shift)) | (low >> shift);
                ulong rest = low & ((1UL << shift) - 1);
                ulong half = 1UL << (shift - 1);
                above = rest > half;
                tie = rest == half;
            }
            else
            {
                int sh = shift - 64;
                q = high >> sh;
                ulong restHigh = high & ((1UL << sh) - 1);
                ulong halfHigh = sh == 0 ? 0 : 1UL << (sh - 1);
                ulong halfLow = sh == 0 ? 1UL << 63 : 0;
                above = restHigh > halfHigh || (restHigh == halfHigh && low > halfLow);
                tie = restHigh == halfHigh && low == halfLow;
            }
            if (q >= High15)
            {
                e10++;
                continue;
            }
            if (e10 < -4 || e10 > 14 || q < Low15)
                return false;
            if (above || (tie && (q & 1) != 0))
                q++;
            // A carry into a 16th digit changes the exponent, and may change the form.
            if (q >= High15)
                return false;
            written = WriteDigits(q, e10, (long)bits < 0, destination);
            return true;
        }
        return false;
    }

    private const string Pairs =
        "00010203040506070809101112131415161718192021222324252627282930313233343536373839"
        + "40414243444546474849505152535455565758596061626364656667686970717273747576777879"
        + "8081828384858687888990919293949596979899";

    // 15 digits d1…d15 standing for d1.d2…d15 × 10^e10, trailing zeros of the fraction dropped.
    private static int WriteDigits(ulong digits, int e10, bool negative, Span<char> destination)
    {
        // The first 7 and the last 8 digits, two at a time in 32 bits.
        Span<char> all = stackalloc char[16];
        uint high = (uint)(digits / 100_000_000);
        uint low = (uint)(digits - high * 100_000_000UL);
        for (int i = 13; i >= 7; i -= 2)
        {
            uint next = low / 100;
            int pair = (int)(low - next * 100) * 2;
            all[i] = Pairs[pair];
            all[i + 1] = Pairs[pair + 1];
            low = next;
        }
        for (int i = 5; i >= 1; i -= 2)
        {
            uint next = high / 100;
            int pair = (int)(high - next * 100) * 2;
            all[i] = Pairs[pair];
            all[i + 1] = Pairs[pair + 1];
            high = next;
        }
        all[0] = (char)('0' + (int)high);
        int significant = 15;
        while (significant > 1 && all[significant - 1] == '0')
            significant--;
        int p = 0;
        if (negative)
            destination[p++] = '-';
        if (e10 >= 0)
        {
            int whole = e10 + 1;
            for (int i = 0; i < whole; i++)
                destination[p++] = all[i];
            if (significant > whole)
            {
                destination[p++] = '.';
                for (int i = whole; i < significant; i++)
                    destination[p++] = all[i];
            }
            return p;
        }
        destination[p++] = '0';
        destination[p++] = '.';
        for (int z = -e10 - 1; z > 0; z--)
            destination[p++] = '0';
        for (int i = 0; i < significant; i++)
            destination[p++] = all[i];
        return p;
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

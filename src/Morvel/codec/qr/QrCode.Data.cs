/*
 * Turns a byte string into the codewords that are drawn into the symbol. encodeCodewords picks a
 * mode from the bytes, takes the first version whose capacity holds the whole bit string, lets
 * DataCodewords pack and pad it, and lets generateErrorCorrectionCodewords split, protect and
 * interleave it. DataBitLength and CountBits must agree with what DataCodewords appends, because
 * the version is fixed before any bit is written. The methods work on local arrays, so no state
 * passes from one call to the next.
 */
namespace morvel.codec;

public sealed partial class QrCode
{
    private const int MODE_NUMERIC = 1;
    private const int MODE_ALPHANUMERIC = 2;
    private const int MODE_BYTE = 4;

    /// <summary>The final codeword sequence (data then error correction, interleaved) and the
    /// version chosen, or null when nothing up to version 40 holds the data.</summary>
    internal static byte[]? encodeCodewords(byte[] data, int ecl, out int version)
    {
        // The cast turns a negative level into a huge number, so one comparison rejects both sides
        // before the level is used as a table index.
        if ((uint)ecl > 3)
            throw new ArgumentOutOfRangeException(nameof(ecl), ecl, "error-correction level must be 0 to 3");
        int mode = ChooseMode(data);
        int dataBits = DataBitLength(mode, data.Length);
        version = 0;
        for (int v = 1; v <= 40; v++)
        {
            // The count field widens at versions 10 and 27, so the sum is taken anew for each
            // version. Five digits at version 1 need 4 + 10 + 17 = 31 bits.
            if (4 + CountBits(mode, v) + dataBits <= getBitCapacity(v, ecl))
            {
                version = v;
                break;
            }
        }
        if (version == 0)
            return null;
        byte[] codewords = DataCodewords(data, mode, version, ecl);
        return generateErrorCorrectionCodewords(codewords, version, ecl);
    }

    /// <summary>
    /// Digits belong to the alphanumeric set too, so numeric is tested first. "12" is numeric, "A1"
    /// alphanumeric, "a1" bytes; empty input leaves both flags true and ends up numeric.
    /// </summary>
    private static int ChooseMode(byte[] data)
    {
        bool numeric = true;
        bool alphanumeric = true;
        foreach (byte b in data)
        {
            if (b < '0' || b > '9')
                numeric = false;
            if (b >= 0x80 || ALPHANUMERIC.IndexOf((char)b) < 0)
                alphanumeric = false;
        }
        return numeric ? MODE_NUMERIC : alphanumeric ? MODE_ALPHANUMERIC : MODE_BYTE;
    }

    /// <summary>
    /// A numeric tail of one digit costs 4 bits and of two digits 7, so five digits take 10 + 7 =
    /// 17; an odd alphanumeric character costs 6.
    /// </summary>
    private static int DataBitLength(int mode, int n) => mode switch
    {
        MODE_NUMERIC => n / 3 * 10 + (n % 3 == 0 ? 0 : n % 3 == 1 ? 4 : 7),
        MODE_ALPHANUMERIC => n / 2 * 11 + (n % 2) * 6,
        _ => n * 8,
    };

    private static int CountBits(int mode, int version)
    {
        int range = version <= 9 ? 0 : version <= 26 ? 1 : 2;
        return mode switch
        {
            MODE_NUMERIC => 10 + 2 * range,
            MODE_ALPHANUMERIC => 9 + 2 * range,
            _ => range == 0 ? 8 : 16,
        };
    }

    private static byte[] DataCodewords(byte[] data, int mode, int version, int ecl)
    {
        var bits = new BitStream();
        bits.Append(mode, 4);
        bits.Append(data.Length, CountBits(mode, version));
        int n = data.Length;
        switch (mode)
        {
            case MODE_NUMERIC:
                int i = 0;
                // Three digits become one number below 1000, which fits 10 bits: "12345" is
                // written as 123 in 10 bits, then 45 in 7.
                for (; i + 3 <= n; i += 3)
                    bits.Append((data[i] - '0') * 100 + (data[i + 1] - '0') * 10 + (data[i + 2] - '0'), 10);
                if (n - i == 2)
                    bits.Append((data[i] - '0') * 10 + (data[i + 1] - '0'), 7);
                else if (n - i == 1)
                    bits.Append(data[i] - '0', 4);
                break;
            case MODE_ALPHANUMERIC:
                int j = 0;
                // A pair is a two-digit number in base 45, at most 2024, which fits 11 bits: "AC"
                // gives 10 * 45 + 12 = 462.
                for (; j + 2 <= n; j += 2)
                    bits.Append(ALPHANUMERIC.IndexOf((char)data[j]) * 45 + ALPHANUMERIC.IndexOf((char)data[j + 1]), 11);
                if (j < n)
                    bits.Append(ALPHANUMERIC.IndexOf((char)data[j]), 6);
                break;
            default:
                foreach (byte b in data)
                    bits.Append(b, 8);
                break;
        }
        int free = getBitCapacity(version, ecl) - bits.Length;
        // With fewer than 4 bits left the terminator is cut short, and the next append writes just
        // those remaining zeros.
        if (free >= 4)
        {
            bits.Append(0, 4);
            free -= 4;
        }
        // Capacity is a multiple of 8, so these zeros end on a byte boundary. With 128 bits of
        // capacity and 31 used, 97 are free: 4 terminator bits, 5 zeros, then 11 pad bytes.
        bits.Append(0, free % 8);
        for (int pad = 0; pad < free / 8; pad++)
            bits.Append(pad % 2 == 0 ? 0xEC : 0x11, 8);
        return bits.ToByteArray();
    }

    /// <summary>Splits the data codewords into the level's blocks, adds each block's Reed-Solomon
    /// codewords and interleaves: data column by column (short blocks skipped in the last data
    /// column), then error correction column by column.</summary>
    private static byte[] generateErrorCorrectionCodewords(byte[] dataCodewords, int version, int ecl)
    {
        int total = getTotalNumberOfCodewords(version);
        int blocks = getNumberOfErrorCorrectionBlocks(version, ecl);
        int ecLen = getNumberOfErrorCorrectionCodewordsPerBlock(version, ecl);
        // Blocks differ by at most one data codeword, short ones first. Version 5 at level Q has
        // 134 codewords in 4 blocks of 18 correction codewords, giving two blocks of 15 data
        // codewords and two of 16.
        int shortBlocks = blocks - total % blocks;
        int shortData = total / blocks - ecLen;
        byte[] generator = Generator(ecLen);

        var result = new byte[total];
        var ec = new byte[ecLen];
        int offset = 0;
        for (int b = 0; b < blocks; b++)
        {
            int len = shortData + (b < shortBlocks ? 0 : 1);
            ReedSolomonRemainder(dataCodewords.AsSpan(offset, len), generator, ec);
            for (int k = 0; k < len; k++)
            {
                // Column k of the data: every block contributes, except short blocks in the last column.
                int column = k < shortData ? k * blocks + b : shortData * blocks + (b - shortBlocks);
                result[column] = dataCodewords[offset + k];
            }
            int ecStart = total - ecLen * blocks;
            for (int k = 0; k < ecLen; k++)
                result[ecStart + k * blocks + b] = ec[k];
            offset += len;
        }
        return result;
    }

    /// <summary>The generator polynomial with roots α^0 .. α^(degree − 1), highest coefficient
    /// (always 1) left out, the rest from x^(degree − 1) down to x^0.</summary>
    private static byte[] Generator(int degree)
    {
        var g = new byte[degree];
        // Starts as the constant polynomial 1; the leading coefficient drops off the front as the
        // degree grows. Degree 2 goes from [0, 1] to [1, 1] to [3, 2].
        g[degree - 1] = 1;
        int root = 1;
        for (int i = 0; i < degree; i++)
        {
            // Multiply by (x − α^i), where − is + in GF(256).
            for (int j = 0; j < degree; j++)
            {
                // Ascending j matters: g[j + 1] must still hold its value from the previous round
                // when it is added.
                g[j] = (byte)gf_mul(g[j], root);
                if (j + 1 < degree)
                    g[j] ^= g[j + 1];
            }
            root = gf_mul(root, 0x02);
        }
        return g;
    }

    /// <summary>
    /// Long division by the generator, one data byte at a time; the remainder is cleared first, so
    /// the caller can reuse one buffer for every block.
    /// </summary>
    private static void ReedSolomonRemainder(ReadOnlySpan<byte> data, byte[] generator, Span<byte> remainder)
    {
        remainder.Clear();
        foreach (byte b in data)
        {
            // The factor needs the leading byte, which the shift on the next line overwrites.
            int factor = b ^ remainder[0];
            remainder[1..].CopyTo(remainder);
            remainder[^1] = 0;
            for (int i = 0; i < generator.Length; i++)
                remainder[i] ^= (byte)gf_mul(generator[i], factor);
        }
    }

    /// <summary>Product in GF(256) reduced by x^8 + x^4 + x^3 + x^2 + 1 (0x11D).</summary>
    private static int gf_mul(int x, int y)
    {
        int z = 0;
        for (int i = 7; i >= 0; i--)
        {
            // Doubles z and subtracts the modulus when bit 7 was set, which keeps z below 256:
            // 0x80 times 2 gives 0x100 ^ 0x11D = 0x1D.
            z = (z << 1) ^ ((z >> 7) * 0x11D);
            z ^= ((y >> i) & 1) * x;
        }
        return z;
    }
}

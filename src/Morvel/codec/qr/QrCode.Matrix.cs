namespace morvel.codec;

public sealed partial class QrCode
{
    private static void Set(bool[] matrix, bool[] function, int size, int x, int y, bool dark)
    {
        matrix[y * size + x] = dark;
        function[y * size + x] = true;
    }

    /// <summary>Draws every function pattern and reserves the format areas, marking each module
    /// as a function module.</summary>
    private static void initializeVersion(bool[] matrix, bool[] function, int size, int version)
    {
        for (int i = 0; i < size; i++)
        {
            Set(matrix, function, size, 6, i, i % 2 == 0);
            Set(matrix, function, size, i, 6, i % 2 == 0);
        }
        DrawFinder(matrix, function, size, 3, 3);
        DrawFinder(matrix, function, size, size - 4, 3);
        DrawFinder(matrix, function, size, 3, size - 4);

        Span<int> centres = stackalloc int[7];
        int count = AlignmentCentres(version, size, centres);
        for (int i = 0; i < count; i++)
        {
            for (int j = 0; j < count; j++)
            {
                bool overlapsFinder = (i == 0 && j == 0) || (i == 0 && j == count - 1) || (i == count - 1 && j == 0);
                if (!overlapsFinder)
                    DrawAlignment(matrix, function, size, centres[i], centres[j]);
            }
        }

        // Reserve the format areas now; placeMask writes the real bits once the mask is known.
        placeMask(matrix, function, size, 0, 0);
        DrawVersion(matrix, function, size, version);
    }

    private static void DrawFinder(bool[] matrix, bool[] function, int size, int cx, int cy)
    {
        for (int dy = -4; dy <= 4; dy++)
        {
            for (int dx = -4; dx <= 4; dx++)
            {
                int x = cx + dx, y = cy + dy;
                if (x < 0 || x >= size || y < 0 || y >= size)
                    continue;
                int ring = Math.Max(Math.Abs(dx), Math.Abs(dy));
                Set(matrix, function, size, x, y, ring != 2 && ring != 4);
            }
        }
    }

    private static void DrawAlignment(bool[] matrix, bool[] function, int size, int cx, int cy)
    {
        for (int dy = -2; dy <= 2; dy++)
        {
            for (int dx = -2; dx <= 2; dx++)
                Set(matrix, function, size, cx + dx, cy + dy, Math.Max(Math.Abs(dx), Math.Abs(dy)) != 1);
        }
    }

    /// <summary>The alignment pattern centre coordinates in ascending order; none for version 1.</summary>
    private static int AlignmentCentres(int version, int size, Span<int> centres)
    {
        if (version == 1)
            return 0;
        int count = version / 7 + 2;
        int step = version == 32 ? 26 : (version * 4 + count * 2 + 1) / (count * 2 - 2) * 2;
        centres[0] = 6;
        for (int i = count - 1, pos = size - 7; i >= 1; i--, pos -= step)
            centres[i] = pos;
        return count;
    }

    /// <summary>The two 18-bit version blocks (version and BCH remainder of 0x1F25), versions 7 and up.</summary>
    private static void DrawVersion(bool[] matrix, bool[] function, int size, int version)
    {
        if (version < 7)
            return;
        int rem = version;
        for (int i = 0; i < 12; i++)
            rem = (rem << 1) ^ ((rem >> 11) * 0x1F25);
        int bits = version << 12 | rem;
        for (int i = 0; i < 18; i++)
        {
            bool dark = testBit(bits, i);
            int a = size - 11 + i % 3, b = i / 3;
            Set(matrix, function, size, a, b, dark);
            Set(matrix, function, size, b, a, dark);
        }
    }

    /// <summary>Writes the 15 format bits (ecl · 8 + mask, BCH remainder of 0x537, XOR 0x5412) in
    /// both places, and the dark module.</summary>
    private static void placeMask(bool[] matrix, bool[] function, int size, int ecl, int mask)
    {
        int data = ecl << 3 | mask;
        int rem = data;
        for (int i = 0; i < 10; i++)
            rem = (rem << 1) ^ ((rem >> 9) * 0x537);
        int bits = (data << 10 | rem) ^ 0x5412;

        for (int i = 0; i <= 5; i++)
            Set(matrix, function, size, 8, i, testBit(bits, i));
        Set(matrix, function, size, 8, 7, testBit(bits, 6));
        Set(matrix, function, size, 8, 8, testBit(bits, 7));
        Set(matrix, function, size, 7, 8, testBit(bits, 8));
        for (int i = 9; i < 15; i++)
            Set(matrix, function, size, 14 - i, 8, testBit(bits, i));

        for (int i = 0; i < 8; i++)
            Set(matrix, function, size, size - 1 - i, 8, testBit(bits, i));
        for (int i = 8; i < 15; i++)
            Set(matrix, function, size, 8, size - 15 + i, testBit(bits, i));
        Set(matrix, function, size, 8, size - 8, true);
    }

    /// <summary>Places the codeword bits, most significant first, in the zig-zag of two-module
    /// columns from the right edge, skipping the vertical timing column; remainder bits stay light.</summary>
    private static void placeErrorCorrectionCodewords(bool[] matrix, bool[] function, int size, byte[] codewords)
    {
        int bit = 0;
        int totalBits = codewords.Length * 8;
        for (int right = size - 1; right >= 1; right -= 2)
        {
            if (right == 6)
                right = 5;
            bool upward = ((right + 1) & 2) == 0;
            for (int vert = 0; vert < size; vert++)
            {
                int y = upward ? size - 1 - vert : vert;
                for (int j = 0; j < 2; j++)
                {
                    int index = y * size + right - j;
                    if (function[index])
                        continue;
                    if (bit < totalBits)
                        matrix[index] = testBit(codewords[bit >> 3], 7 - (bit & 7));
                    bit++;
                }
            }
        }
    }

    /// <summary>Flips the non-function modules where pattern <paramref name="mask"/> holds; applying
    /// it twice undoes it.</summary>
    private static void maskPattern(bool[] matrix, bool[] function, int size, int mask)
    {
        for (int i = 0; i < size; i++)
        {
            for (int j = 0; j < size; j++)
            {
                int index = i * size + j;
                if (!function[index] && MaskHolds(mask, i, j))
                    matrix[index] = !matrix[index];
            }
        }
    }

    private static bool MaskHolds(int mask, int i, int j) => mask switch
    {
        0 => (i + j) % 2 == 0,
        1 => i % 2 == 0,
        2 => j % 3 == 0,
        3 => (i + j) % 3 == 0,
        4 => (i / 2 + j / 3) % 2 == 0,
        5 => i * j % 2 + i * j % 3 == 0,
        6 => (i * j % 2 + i * j % 3) % 2 == 0,
        _ => ((i + j) % 2 + i * j % 3) % 2 == 0,
    };

    /// <summary>Tries every mask in place and gives the one of lowest penalty, the lower number on a tie.</summary>
    private static int selectMaskPattern(bool[] matrix, bool[] function, int size, int ecl) =>
        selectMaskPattern(matrix, function, size, ecl, []);

    /// <param name="scores">Receives each mask's penalty when it has room for eight.</param>
    private static int selectMaskPattern(bool[] matrix, bool[] function, int size, int ecl, Span<int> scores)
    {
        int best = 0;
        int bestScore = int.MaxValue;
        for (int mask = 0; mask < 8; mask++)
        {
            placeMask(matrix, function, size, ecl, mask);
            maskPattern(matrix, function, size, mask);
            int score = computePenaltyScore(matrix, size);
            maskPattern(matrix, function, size, mask);
            if (scores.Length == 8)
                scores[mask] = score;
            if (score < bestScore)
            {
                bestScore = score;
                best = mask;
            }
        }
        return best;
    }

    private static bool testBit(int value, int bit) => ((value >> bit) & 1) != 0;
}

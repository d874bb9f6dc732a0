namespace morvel.codec;

public sealed partial class QrCode
{
    private const int PENALTY_RUN = 3;
    private const int PENALTY_BLOCK = 3;
    private const int PENALTY_FINDER = 40;
    private const int PENALTY_BALANCE = 10;

    // Dark, light, dark, dark, dark, light, dark, then four light; and the same backwards.
    private const int FINDER_LIKE = 0b10111010000;
    private const int FINDER_LIKE_REVERSED = 0b00001011101;

    /// <summary>The penalty of a masked matrix: runs, 2 × 2 blocks, finder look-alikes wholly
    /// inside the symbol, and the dark/light balance.</summary>
    internal static int computePenaltyScore(bool[] matrix, int size)
    {
        int score = 0;
        for (int line = 0; line < size; line++)
        {
            score += LinePenalty(matrix, size, line * size, 1);
            score += LinePenalty(matrix, size, line, size);
        }

        for (int y = 0; y + 1 < size; y++)
        {
            for (int x = 0; x + 1 < size; x++)
            {
                bool c = matrix[y * size + x];
                if (c == matrix[y * size + x + 1] && c == matrix[(y + 1) * size + x] && c == matrix[(y + 1) * size + x + 1])
                    score += PENALTY_BLOCK;
            }
        }

        int dark = 0;
        foreach (bool m in matrix)
        {
            if (m)
                dark++;
        }

        return score + BalancePenalty(dark, matrix.Length);
    }

    /// <summary>10 · k for the smallest k with (9 − k) · total ≤ 20 · dark ≤ (11 + k) · total.</summary>
    internal static int BalancePenalty(int dark, int total)
    {
        int k = 0;
        while (!((9 - k) * total <= 20 * dark && 20 * dark <= (11 + k) * total))
            k++;
        return PENALTY_BALANCE * k;
    }

    /// <summary>Runs and finder look-alikes along one row (stride 1) or column (stride size).</summary>
    private static int LinePenalty(bool[] matrix, int size, int start, int stride)
    {
        int score = 0;
        int run = 0;
        bool colour = false;
        int window = 0;
        for (int i = 0; i < size; i++)
        {
            bool m = matrix[start + i * stride];
            if (i > 0 && m == colour)
            {
                run++;
            }
            else
            {
                if (run >= 5)
                    score += PENALTY_RUN + run - 5;
                colour = m;
                run = 1;
            }
            window = ((window << 1) | (m ? 1 : 0)) & 0x7FF;
            if (i >= 10 && (window == FINDER_LIKE || window == FINDER_LIKE_REVERSED))
                score += PENALTY_FINDER;
        }
        if (run >= 5)
            score += PENALTY_RUN + run - 5;
        return score;
    }
}

/*
 * Holds the block layout for the 40 versions and the lookups that the encoder uses to choose a
 * version and to split codewords into blocks. A row is found by version - 1 and a column by a
 * fixed offset plus the level number, so the column order M, L, H, Q must stay in step with the
 * ECL constants 0 to 3. The lookups check nothing themselves; encodeCodewords validates the level
 * and tries only versions 1 to 40.
 */
namespace morvel.codec;

public sealed partial class QrCode
{
    /// <summary>Per version: total codewords; error-correction blocks for M, L, H, Q; error-correction
    /// codewords per block for M, L, H, Q.</summary>
    public static readonly int[][] errorCorrectionCharacteristics =
    [
        [26, 1, 1, 1, 1, 10, 7, 17, 13],
        [44, 1, 1, 1, 1, 16, 10, 28, 22],
        [70, 1, 1, 2, 2, 26, 15, 22, 18],
        [100, 2, 1, 4, 2, 18, 20, 16, 26],
        [134, 2, 1, 4, 4, 24, 26, 22, 18],
        [172, 4, 2, 4, 4, 16, 18, 28, 24],
        [196, 4, 2, 5, 6, 18, 20, 26, 18],
        [242, 4, 2, 6, 6, 22, 24, 26, 22],
        [292, 5, 2, 8, 8, 22, 30, 24, 20],
        [346, 5, 4, 8, 8, 26, 18, 28, 24],
        [404, 5, 4, 11, 8, 30, 20, 24, 28],
        [466, 8, 4, 11, 10, 22, 24, 28, 26],
        [532, 9, 4, 16, 12, 22, 26, 22, 24],
        [581, 9, 4, 16, 16, 24, 30, 24, 20],
        [655, 10, 6, 18, 12, 24, 22, 24, 30],
        [733, 10, 6, 16, 17, 28, 24, 30, 24],
        [815, 11, 6, 19, 16, 28, 28, 28, 28],
        [901, 13, 6, 21, 18, 26, 30, 28, 28],
        [991, 14, 7, 25, 21, 26, 28, 26, 26],
        [1085, 16, 8, 25, 20, 26, 28, 28, 30],
        [1156, 17, 8, 25, 23, 26, 28, 30, 28],
        [1258, 17, 9, 34, 23, 28, 28, 24, 30],
        [1364, 18, 9, 30, 25, 28, 30, 30, 30],
        [1474, 20, 10, 32, 27, 28, 30, 30, 30],
        [1588, 21, 12, 35, 29, 28, 26, 30, 30],
        [1706, 23, 12, 37, 34, 28, 28, 30, 28],
        [1828, 25, 12, 40, 34, 28, 30, 30, 30],
        [1921, 26, 13, 42, 35, 28, 30, 30, 30],
        [2051, 28, 14, 45, 38, 28, 30, 30, 30],
        [2185, 29, 15, 48, 40, 28, 30, 30, 30],
        [2323, 31, 16, 51, 43, 28, 30, 30, 30],
        [2465, 33, 17, 54, 45, 28, 30, 30, 30],
        [2611, 35, 18, 57, 48, 28, 30, 30, 30],
        [2761, 37, 19, 60, 51, 28, 30, 30, 30],
        [2876, 38, 19, 63, 53, 28, 30, 30, 30],
        [3034, 40, 20, 66, 56, 28, 30, 30, 30],
        [3196, 43, 21, 70, 59, 28, 30, 30, 30],
        [3362, 45, 22, 74, 62, 28, 30, 30, 30],
        [3532, 47, 24, 77, 65, 28, 30, 30, 30],
        [3706, 49, 25, 81, 68, 28, 30, 30, 30],
    ];

    private static int getTotalNumberOfCodewords(int version) => errorCorrectionCharacteristics[version - 1][0];

    /// <summary>
    /// Block counts start at column 1, so level Q (3) of version 5 reads column 4, which is 4
    /// blocks.
    /// </summary>
    private static int getNumberOfErrorCorrectionBlocks(int version, int ecl) => errorCorrectionCharacteristics[version - 1][1 + ecl];

    /// <summary>
    /// These counts start at column 5, after the four block counts; level Q of version 5 reads
    /// column 8, which is 18.
    /// </summary>
    private static int getNumberOfErrorCorrectionCodewordsPerBlock(int version, int ecl) => errorCorrectionCharacteristics[version - 1][5 + ecl];

    /// <summary>
    /// Data bits left once every block's correction codewords are taken out: version 5 at level Q
    /// gives (134 - 4 * 18) * 8 = 496. The result is a whole number of bytes, which the padding in
    /// DataCodewords relies on.
    /// </summary>
    private static int getBitCapacity(int version, int ecl) =>
        (getTotalNumberOfCodewords(version)
         - getNumberOfErrorCorrectionBlocks(version, ecl) * getNumberOfErrorCorrectionCodewordsPerBlock(version, ecl)) * 8;
}

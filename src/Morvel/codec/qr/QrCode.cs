namespace morvel.codec;

/// <summary>A QR code symbol (Model 2, versions 1 to 40, one segment) made from a byte string,
/// rendered as an SVG 1.1 document or handed out as its module matrix.</summary>
/// <remarks>The whole input is one segment in the narrowest mode that holds it (numeric,
/// alphanumeric, else bytes); the version is the smallest that fits at the caller's level, which is
/// never raised; the mask is the one with the lowest penalty. A symbol never changes after
/// <see cref="encode"/> returns, and <see cref="encode"/> shares only read-only tables, so it runs
/// on any thread.</remarks>
public sealed partial class QrCode
{
    /// <summary>Error-correction level M; the number is the level's 2-bit code in the format information.</summary>
    public const int ECL_M = 0;
    /// <summary>Error-correction level L.</summary>
    public const int ECL_L = 1;
    /// <summary>Error-correction level H.</summary>
    public const int ECL_H = 2;
    /// <summary>Error-correction level Q.</summary>
    public const int ECL_Q = 3;

    /// <summary>The 45 characters of alphanumeric mode; a character's index is its value.</summary>
    public static readonly string ALPHANUMERIC = "0123456789ABCDEFGHIJKLMNOPQRSTUVWXYZ $%*+-./:";

    /// <summary>The module matrix, row by row from the top, each row from the left; true is dark.</summary>
    public readonly bool[] modules;

    /// <summary>Modules per side: 17 + 4 · version.</summary>
    public readonly int size;

    private QrCode(bool[] modules, int size)
    {
        this.modules = modules;
        this.size = size;
    }

    /// <summary>The symbol of <paramref name="data"/> at level <paramref name="ecl"/> (0 to 3), or
    /// null when version 40 cannot hold the data at that level.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The level is outside 0 to 3.</exception>
    public static QrCode? encode(byte[] data, int ecl)
    {
        ArgumentNullException.ThrowIfNull(data);
        byte[]? codewords = encodeCodewords(data, ecl, out int version);
        if (codewords is null)
            return null;
        int size = 17 + 4 * version;
        var matrix = new bool[size * size];
        var function = new bool[size * size];
        initializeVersion(matrix, function, size, version);
        placeErrorCorrectionCodewords(matrix, function, size, codewords);
        int mask = selectMaskPattern(matrix, function, size, ecl);
        maskPattern(matrix, function, size, mask);
        placeMask(matrix, function, size, ecl, mask);
        return new QrCode(matrix, size);
    }

    /// <summary>Test hook: the mask <see cref="encode"/> would choose, each mask's penalty in <paramref name="scores"/>.</summary>
    internal static int chooseMask(byte[] data, int ecl, Span<int> scores)
    {
        byte[] codewords = encodeCodewords(data, ecl, out int version) ?? throw new ArgumentException("data too long", nameof(data));
        int size = 17 + 4 * version;
        var matrix = new bool[size * size];
        var function = new bool[size * size];
        initializeVersion(matrix, function, size, version);
        placeErrorCorrectionCodewords(matrix, function, size, codewords);
        return selectMaskPattern(matrix, function, size, ecl, scores);
    }

    /// <summary>The module matrix itself (size · size, row-major).</summary>
    public bool[] getModules() => modules;
}

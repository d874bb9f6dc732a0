using System.Text;

namespace VantorLib;

/// <summary>Text helpers for display.</summary>
public static class StringUtil
{
    private static readonly (int Value, string Symbol)[] s_romanRows =
    [
        (1000, "M"), (900, "CM"), (500, "D"), (400, "CD"), (100, "C"), (90, "XC"), (50, "L"), (40, "XL"), (10, "\u2169"),
    ];

    // Below ten a single row finishes the number; the game's font carries these as single glyphs.
    private static readonly string[] s_romanUnits = ["", "I", "\u2161", "\u2162", "IV", "\u2164", "\u2165", "\u2166", "\u2167", "\u2168"];

    /// <summary>The Roman numeral of 1 to 3999; the empty text for 0, and with a warning outside the range.</summary>
    public static string ToRoman(int number)
    {
        if (number is < 0 or > 3999)
        {
            Platform.Debug.LogWarning("insert value betwheen 1 and 3999");
            return string.Empty;
        }
        var sb = new StringBuilder();
        foreach (var (value, symbol) in s_romanRows)
        {
            while (number >= value)
            {
                sb.Append(symbol);
                number -= value;
            }
        }
        return sb.Append(s_romanUnits[number]).ToString();
    }
}

using System.Globalization;

namespace VantorLib;

/// <summary>Writes numbers in one of the game's display styles, with the current culture's separators.</summary>
[Serializable]
public class NumberFormat
{
    public enum NumberType
    {
        NONE = -1,
        COMMA = 0,
        BIG_NUMBER = 1,
        PERCENTAGE = 2,
        PERCENTAGE_BASE_10K = 3,
    }

    public enum RoundingType
    {
        NONE = -1,
        ROUND = 0,
        CEIL = 1,
        FLOOR = 2,
    }

    public NumberType numberType = NumberType.COMMA;
    public RoundingType roundingType = RoundingType.ROUND;

    /// <summary>Decimals kept; a negative count rounds to tens, hundreds ... and shows no decimals.</summary>
    public int digits;

    /// <summary>Trailing zeros of the decimals are dropped.</summary>
    public bool asShortAsPossible;

    /// <summary>A value of 0 or more gets a leading "+".</summary>
    public bool needSign;

    /// <summary>The value rounded to a whole number by <see cref="roundingType"/>; a plain round goes half to even.</summary>
    public float GetIntValue(float v) => roundingType switch
    {
        RoundingType.CEIL => MathF.Ceiling(v),
        RoundingType.FLOOR => MathF.Floor(v),
        _ => MathF.Round(v, MidpointRounding.ToEven),
    };

    public float ToFixed(float v)
    {
        var scale = MathF.Pow(10f, digits);
        return GetIntValue(v * scale) / scale;
    }

    public string AddDigits(string pattern) =>
        digits >= 1 ? pattern + "." + new string(asShortAsPossible ? '#' : '0', digits) : pattern;

    public string GetResult(int v) => GetResult((float)v);

    /// <summary>Parses <paramref name="v"/> in the current culture's number styles; "NaN" when it does not parse.</summary>
    public string GetResult(string? v) =>
        float.TryParse(v, NumberStyles.Any, CultureInfo.CurrentCulture, out var f) ? GetResult(f) : "NaN";

    public string GetResult(float v)
    {
        float value;
        string pattern;
        switch (numberType)
        {
            case NumberType.COMMA:
                (value, pattern) = (ToFixed(v), AddDigits("#,#0"));
                break;
            case NumberType.BIG_NUMBER when v >= 1e9f:
                (value, pattern) = (ToFixed(v / 1e9f), AddDigits("#0") + "'B'");
                break;
            case NumberType.BIG_NUMBER when v >= 1e6f:
                (value, pattern) = (ToFixed(v / 1e6f), AddDigits("#0") + "'M'");
                break;
            case NumberType.BIG_NUMBER when v >= 1e3f:
                (value, pattern) = (ToFixed(v / 1e3f), AddDigits("#0") + "'K'");
                break;
            case NumberType.BIG_NUMBER:
                (value, pattern) = (v, "#0");
                break;
            case NumberType.PERCENTAGE:
                (value, pattern) = (ToFixed(v * 100f) / 100f, AddDigits("#0") + "%");
                break;
            case NumberType.PERCENTAGE_BASE_10K:
                (value, pattern) = (ToFixed(v / 100f) / 100f, AddDigits("#0") + "%");
                break;
            default:
                (value, pattern) = (ToFixed(v), AddDigits("#0"));
                break;
        }
        if (needSign && value >= 0)
            pattern = "+" + pattern;
        return Write(value, pattern, CultureInfo.CurrentCulture);
    }

    /// <summary>
    /// Writes a float with a pattern as a float carries it: first to 7 significant digits, then to the
    /// pattern's decimals, halves away from zero.
    /// </summary>
    internal static string Write(float value, string pattern, CultureInfo culture)
    {
        if (float.IsFinite(value) && MathF.Abs(value) < 1e27f)
        {
            var seven = decimal.Parse(value.ToString("G7", CultureInfo.InvariantCulture), NumberStyles.Float, CultureInfo.InvariantCulture);
            return seven.ToString(pattern, culture);
        }
        return value.ToString(pattern, culture);
    }
}

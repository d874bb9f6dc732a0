using System.Globalization;

namespace morvel.codec;

public sealed partial class JSON
{
    /// <summary>Never fails: false, null, undefined, 0, 0.0 and "" are false; everything else is true.</summary>
    public bool booleanValue() => data switch
    {
        null => false,
        TrueConst => true,
        FalseConst or NullConst => false,
        long l => l != 0,
        double d => d != 0.0,
        string s => s.Length != 0,
        _ => true,
    };

    /// <summary>Integers wrap to their low 32 bits, doubles truncate and clamp (NaN is 0), texts read as decimal.</summary>
    /// <exception cref="JSONException">The value does not convert.</exception>
    public int intValue()
    {
        switch (data)
        {
            case TrueConst:
                return 1;
            case FalseConst or NullConst:
                return 0;
            case long l:
                return unchecked((int)l);
            case double d:
                return double.IsNaN(d) ? 0 : (int)Math.Clamp(Math.Truncate(d), int.MinValue, int.MaxValue);
            case string s when int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i):
                return i;
            default:
                throw CastFailure(" cast to int");
        }
    }

    /// <summary>Integers unchanged, doubles truncate and clamp (NaN is 0), texts read as decimal.</summary>
    /// <exception cref="JSONException">The value does not convert.</exception>
    public long longValue()
    {
        switch (data)
        {
            case TrueConst:
                return 1;
            case FalseConst or NullConst:
                return 0;
            case long l:
                return l;
            case double d:
                if (double.IsNaN(d))
                    return 0;
                // 2^63 itself is beyond the range, so compare before converting.
                if (d >= 9223372036854775808.0)
                    return long.MaxValue;
                if (d <= long.MinValue)
                    return long.MinValue;
                return (long)d;
            case string s when long.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out long v):
                return v;
            default:
                throw CastFailure(" cast to long");
        }
    }

    /// <summary>Numbers as doubles, booleans and null as 1.0 / 0.0, texts read with "." as decimal point.</summary>
    /// <exception cref="JSONException">The value does not convert.</exception>
    public double doubleValue()
    {
        switch (data)
        {
            case TrueConst:
                return 1.0;
            case FalseConst or NullConst:
                return 0.0;
            case long l:
                return l;
            case double d:
                return d;
            case string s when double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out double v):
                return v;
            default:
                throw CastFailure(" cast to double");
        }
    }

    private JSONException CastFailure(string what) => new((data == null ? "" : ToString()) + what);
}

using System.Globalization;
using System.Text.RegularExpressions;
using Platform;

namespace VantorLib.UI;

/// <summary>
/// One parameter of a rich text (<see cref="QuorvEx"/>): data given with the scene (<see cref="baseData"/>) or at
/// run time (<see cref="importData"/>), shown by its <see cref="formatType"/> as a localised key, a plain text, one
/// of a list of keys, a number, a Roman numeral, a time or a map position. Numbers and positions are links.
/// </summary>
/// <remarks>Numbers read from and written to the data are culture-invariant. Main thread only.</remarks>
[Serializable]
public partial class TextFormat
{
    /// <summary>Receives the clicks of position links; none until <see cref="SetLuaCallback"/>.</summary>
    public static ILuaQuorvCallback? luaCallbacks;

    static TextFormat() => HostReset.Register(static () => luaCallbacks = null);

    public static string COLOR_POS = "#3399FF";
    public static string COLOR_NUMBER = "#FFEE88";
    public static string COLOR_TIME = "#53FF32";

    /// <summary>Kept for the scripts: Roman numerals are not coloured.</summary>
    public static string COLOR_ROME = "#FFFDDD";

    /// <summary>Data given with the scene: a localisation key, a ";"-separated list of keys, a default value.</summary>
    public string? baseData;

    /// <summary>The parameter keeps its data and takes no item of <see cref="QuorvEx.ApplyData"/>.</summary>
    public bool ignoreImportData;

    /// <summary>Data given at run time; it wins over <see cref="baseData"/> when not empty.</summary>
    public string? importData;

    /// <summary>The rich text that last expanded this parameter as a numbered reference or an inline token.</summary>
    public QuorvEx? quorvEx;

    public TextFormatType formatType;

    /// <summary>Put before the data to form the localisation key of a DEFAULT parameter.</summary>
    public string? prefix;

    public TimeFormat timeFormat = new()
    {
        timetype = TimeFormat.TimeType.TIME_POINT,
        accuracy = TimeFormat.TimeAccuracy.FULL,
        colon = true,
        local = false,
    };

    public NumberFormat numberFormat = new()
    {
        numberType = NumberFormat.NumberType.COMMA,
        roundingType = NumberFormat.RoundingType.ROUND,
        digits = 0,
        asShortAsPossible = false,
        needSign = false,
    };

    /// <summary>Scale of a roll-up's length, in seconds.</summary>
    public float maxTweenTime = 0.3f;

    /// <summary>The id written into this parameter's link tag.</summary>
    protected int _index;

    public int index
    {
        get => _index;
        set => _index = value;
    }

    /// <summary>The data: <see cref="importData"/> unless it is empty, else <see cref="baseData"/>.</summary>
    public string anyData => string.IsNullOrEmpty(importData) ? baseData ?? string.Empty : importData;

    /// <summary>Numbers and positions are links.</summary>
    public bool touchable => formatType is TextFormatType.NUMBER or TextFormatType.POSITION;

    /// <summary>A count-down with a time to count: its text changes every second.</summary>
    public bool needTick => formatType == TextFormatType.TIME && timeFormat.needUpdate && anyData is { Length: > 0 } d && d != "0";

    /// <summary>The display text, wrapped in its link tag when <see cref="touchable"/>.</summary>
    public string resultText
    {
        get
        {
            var shown = Display();
            return touchable ? "<link=" + _index.ToString(CultureInfo.InvariantCulture) + ">" + shown + "</link>" : shown;
        }
    }

    /// <summary>The colour of numbers, times and positions; null for the other types.</summary>
    public string? resultColor => formatType switch
    {
        TextFormatType.NUMBER => COLOR_NUMBER,
        TextFormatType.TIME => COLOR_TIME,
        TextFormatType.POSITION => COLOR_POS,
        _ => null,
    };

    /// <summary><see cref="resultText"/> in its colour tag, which wraps the link tag.</summary>
    public string resultData => resultColor is { } c ? "<color=" + c + ">" + resultText + "</color>" : resultText;

    /// <summary>Sets the data to <paramref name="d"/>.</summary>
    public void ReallyApplyData(string? d) => importData = d;

    /// <summary>
    /// Takes new data. A NUMBER parameter that already has data gives a roll-up record from the old number to
    /// the new one instead (when its length is above 0), leaving its data for the roll-up to write.
    /// </summary>
    /// <exception cref="FormatException">A NUMBER parameter with earlier data is given, or had, a text that is no number.</exception>
    public NumberTweenHelper? ApplyData(string? d)
    {
        if (formatType == TextFormatType.NUMBER && !string.IsNullOrEmpty(importData))
        {
            var start = ParseNumber(importData);
            var target = ParseNumber(d);
            // Equal numbers give ln 0 = −∞, hence the floor.
            var maxTime = Math.Clamp(MathF.Log(MathF.Abs(target - start)) * 0.15f, 0.2f, 1f) * maxTweenTime;
            if (maxTime > 0f)
                return new NumberTweenHelper { startNumber = start, targetNumber = target, maxTime = maxTime, format = this };
        }
        ReallyApplyData(d);
        return null;
    }

    /// <summary>A click on this parameter's link: a position goes to <see cref="luaCallbacks"/>, anything else is logged.</summary>
    public void onClick()
    {
        if (luaCallbacks is null)
            return;
        if (formatType == TextFormatType.POSITION)
            luaCallbacks.OnPosClick(anyData, quorvEx!);
        else
            Debug.Log(resultData);
    }

    public void onPress()
    {
    }

    public void onRelease()
    {
    }

    /// <summary>Registers the receiver of position-link clicks, replacing any earlier one.</summary>
    public static void SetLuaCallback(ILuaQuorvCallback? lcs) => luaCallbacks = lcs;

    private string Display()
    {
        var data = anyData;
        switch (formatType)
        {
            case TextFormatType.STRING:
                return data;
            case TextFormatType.TEXT_ARRAY:
                var keys = (baseData ?? string.Empty).Split(';');
                var pick = int.TryParse(importData, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? Math.Clamp(n, 0, keys.Length - 1) : 0;
                return Local(keys[pick]);
            case TextFormatType.NUMBER:
                return float.TryParse(data, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? numberFormat.GetResult(f) : "NaN";
            case TextFormatType.ROME_NUMBER:
                return int.TryParse(data, NumberStyles.Integer, CultureInfo.InvariantCulture, out var r) ? StringUtil.ToRoman(r) : "-";
            case TextFormatType.TIME:
                return timeFormat.GetResult(data);
            case TextFormatType.POSITION:
                return Position(data);
            default:
                return Local(prefix + data);
        }
    }

    private static string Position(string data)
    {
        var runs = DigitRuns().Match(data);
        if (!runs.Success)
            return "-/-";
        var second = runs.NextMatch();
        if (!second.Success
            || !int.TryParse(runs.ValueSpan, NumberStyles.None, CultureInfo.InvariantCulture, out var x)
            || !int.TryParse(second.ValueSpan, NumberStyles.None, CultureInfo.InvariantCulture, out var y))
        {
            return "-/-";
        }

        return "X:" + x.ToString(CultureInfo.InvariantCulture) + " Y:" + y.ToString(CultureInfo.InvariantCulture);
    }

    private static string Local(string key) => LanguageManager.Instance.GetLocal(key);

    private static float ParseNumber(string? text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v)
            ? v
            : throw new FormatException("a NUMBER parameter takes numbers only, not \"" + text + "\"");

    [GeneratedRegex("[0-9]+")]
    private static partial Regex DigitRuns();
}

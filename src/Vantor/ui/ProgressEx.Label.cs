/*
 * Keeps the bar's rich text in step with its values: the parameters that format them are built
 * when the component wakes, and later writes hand over plain strings. A write must pass its values
 * in the order and number those parameters expect. Setting a fraction writes twice, first through
 * Refresh and then with the fraction itself, and a percentage from the second write replaces the
 * first.
 */
using System.Globalization;

namespace VantorLib.UI;

public partial class ProgressEx
{
    private static void CreateLabelParameters(List<TextFormat> list, ProgressTextType textType)
    {
        switch (textType)
        {
            case ProgressTextType.PERCENT:
                list.Add(Number(NumberFormat.NumberType.PERCENTAGE, 1));
                break;
            case ProgressTextType.DIVISION:
                // The pattern ignores written data, so the two strings of a write belong to the
                // numbers after it: current value, then maximum.
                list.Add(new TextFormat { formatType = TextFormatType.STRING, baseData = "{0}/{1}", ignoreImportData = true });
                list.Add(Number(NumberFormat.NumberType.BIG_NUMBER, 0));
                list.Add(Number(NumberFormat.NumberType.BIG_NUMBER, 0));
                break;
            case ProgressTextType.NUMBER:
                list.Add(Number(NumberFormat.NumberType.BIG_NUMBER, 0));
                break;
            case ProgressTextType.TIMER:
                list.Add(new TextFormat
                {
                    formatType = TextFormatType.TIME,
                    timeFormat = new TimeFormat { timetype = TimeFormat.TimeType.TIME_REMAIN, accuracy = TimeFormat.TimeAccuracy.SIMPLE, colon = true },
                });
                break;
        }
    }

    /// <summary>
    /// Rounds down, so a share such as 0.9999 is not shown as 100%.
    /// </summary>
    private static TextFormat Number(NumberFormat.NumberType numberType, int digits) => new()
    {
        formatType = TextFormatType.NUMBER,
        numberFormat = new NumberFormat { numberType = numberType, digits = digits, roundingType = NumberFormat.RoundingType.FLOOR },
    };

    /// <summary>
    /// Wake calls this only while the label has no parameters, so those set in the scene are kept
    /// and a later change of the text type does not rebuild them.
    /// </summary>
    private void CreateLabelParameters(List<TextFormat> list) => CreateLabelParameters(list, textType);

    /// <summary>Writes the values into the label after a jump, a refresh or a change of the timer.</summary>
    protected void WriteLabel()
    {
        if (textEx is null)
            return;
        switch (textType)
        {
            case ProgressTextType.PERCENT:
                // Leaves the minimum out: with 100 to 200 and a current value of 150 this writes
                // 0.75, which WritePercentageLabel then replaces by 0.5.
                textEx.ApplyData([Text(_currValue / _maxValue)]);
                break;
            case ProgressTextType.DIVISION:
                textEx.ApplyData([Text(_currValue), Text(_maxValue)]);
                break;
            case ProgressTextType.NUMBER:
                textEx.ApplyData([Text(_currValue)]);
                break;
            case ProgressTextType.TIMER:
                // Writes the end of the timer, not the time left; the TIME_REMAIN parameter turns
                // it into a countdown.
                textEx.ApplyData([(_startTime + _duration).ToString(CultureInfo.InvariantCulture)]);
                break;
        }
    }

    /// <summary>The second write of a set fraction: the fraction itself, or the current value clamped unless <see cref="txtLimit"/> is on.</summary>
    private void WritePercentageLabel(float fraction)
    {
        if (textEx is null)
            return;
        // Both fields start at −1 for unset; without real values the label keeps what WriteLabel
        // wrote.
        var known = _currValue >= 0f && _maxValue > 0f;
        // The bounds are put in order first because Math.Clamp throws when its minimum exceeds its
        // maximum.
        var shown = txtLimit ? _currValue : Math.Clamp(_currValue, Math.Min(_minValue, _maxValue), Math.Max(_minValue, _maxValue));
        switch (textType)
        {
            case ProgressTextType.PERCENT:
                textEx.ApplyData([Text(Math.Clamp(fraction, 0f, 1f))]);
                break;
            case ProgressTextType.DIVISION when known:
                textEx.ApplyData([Text(shown), Text(_maxValue)]);
                break;
            case ProgressTextType.NUMBER when known:
                textEx.ApplyData([Text(shown)]);
                break;
        }
    }

    private static string Text(float v) => v.ToString(CultureInfo.InvariantCulture);
}

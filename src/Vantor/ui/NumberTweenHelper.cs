using System.Globalization;

namespace VantorLib.UI;

/// <summary>One running roll-up of a number parameter: from its old value to its new one in <see cref="maxTime"/> seconds.</summary>
public class NumberTweenHelper
{
    public float startNumber;
    public float targetNumber;

    /// <summary>Seconds the roll-up takes.</summary>
    public float maxTime;

    /// <summary>The parameter whose data the roll-up writes.</summary>
    public TextFormat? format;

    /// <summary>
    /// Shows the value at <paramref name="value"/> seconds into the roll-up, eased in and out, as the
    /// parameter's data (culture-invariant); at or past <see cref="maxTime"/> the target.
    /// </summary>
    public float time
    {
        set
        {
            var p = maxTime == 0f ? 1f : Math.Clamp(value / maxTime, 0f, 1f);
            // The end shows the target exactly, whatever the rounding of the step before.
            var shown = p >= 1f ? targetNumber : startNumber + (targetNumber - startNumber) * MathUtil.SmoothLerp(p);
            if (format is not null)
                format.importData = shown.ToString(CultureInfo.InvariantCulture);
        }
    }
}

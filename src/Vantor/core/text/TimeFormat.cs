/*
 * Turns a Unix-millisecond moment or a length in milliseconds into display text, steered by the
 * public fields. The string and float overloads reduce their input to a long, and the long
 * overload does the work. A moment goes to a date pattern chosen by its distance from the server's
 * clock. Other types become a tick count, split into whole days and a remainder, then written as
 * clock digits or unit words within a budget of units set by the accuracy.
 */
using System.Globalization;
using System.Text;

namespace VantorLib;

/// <summary>Writes moments and lengths of time in one of the game's display styles.</summary>
/// <remarks>Moments are Unix milliseconds, shown in UTC against the game server's clock; unit words are localised texts.</remarks>
[Serializable]
public class TimeFormat
{
    /// <summary>
    /// Only DURATION takes the input as a length; the others take a moment, and TIME_REMAIN and
    /// TIME_BEFORE subtract it from the server's clock in opposite directions.
    /// </summary>
    public enum TimeType
    {
        TIME_POINT = 0,
        TIME_REMAIN = 1,
        TIME_BEFORE = 2,
        DURATION = 3,
    }

    /// <summary>
    /// For lengths this sets how many units may be written; for moments it picks the date pattern.
    /// </summary>
    public enum TimeAccuracy
    {
        FULL = 0,
        SIMPLE = 1,
        SIMPLE_WITHOUT_SECOND = 2,
        AS_SHORT_AS_POSSIBLE = 3,
    }

    /// <summary>
    /// Stands for any length of zero or less, in the unit-word style too.
    /// </summary>
    private const string Zero = "00:00:00";

    public TimeType timetype = TimeType.TIME_POINT;

    /// <summary>Clock style ("HH:mm:ss") instead of unit words.</summary>
    public bool colon = true;

    /// <summary>Kept for the scripts; the formatting does not read it.</summary>
    public bool local;

    public TimeAccuracy accuracy = TimeAccuracy.FULL;

    /// <summary>True for a time left, whose text changes every second.</summary>
    public bool needUpdate => timetype == TimeType.TIME_REMAIN;

    /// <summary>The text up to its first "." read as a whole number; "NaN" when it does not parse.</summary>
    public string GetResult(string? input)
    {
        if (input is null)
            return "NaN";
        // Cutting at the dot lets "12.7" through as 12, while ".5" leaves nothing to parse and
        // gives "NaN".
        var dot = input.IndexOf('.');
        var whole = dot < 0 ? input : input[..dot];
        return long.TryParse(whole, NumberStyles.Any, CultureInfo.CurrentCulture, out var v) ? GetResult(v) : "NaN";
    }

    /// <summary>Truncates toward zero through a 64-bit integer (a float holds such a time only to about a minute).</summary>
    public string GetResult(float input) => GetResult((long)input);

    public string GetResult(long input)
    {
        // Read once, so that all comparisons within one call see the same moment; a set test hook
        // takes precedence over the server clock.
        var now = TestHooks.ServerNow?.Invoke() ?? TimeExtension.ServerNow;
        if (timetype == TimeType.TIME_POINT)
            return Point(TimeExtension.ToDateTimeUtc(input), now);
        // A duration too large for ticks is pinned to the limits of long, since the plain
        // multiplication would wrap and could change sign.
        var ticks = timetype switch
        {
            TimeType.DURATION => input > long.MaxValue / TimeSpan.TicksPerMillisecond ? long.MaxValue
                : input < long.MinValue / TimeSpan.TicksPerMillisecond ? long.MinValue : input * TimeSpan.TicksPerMillisecond,
            TimeType.TIME_REMAIN => (TimeExtension.ToDateTimeUtc(input) - now).Ticks,
            _ => (now - TimeExtension.ToDateTimeUtc(input)).Ticks,
        };
        if (ticks <= 0)
            return Zero;
        // Days are split off first because they have their own cut-off; the remainder stays below
        // 24 hours.
        var days = ticks / TimeSpan.TicksPerDay;
        var rest = new TimeSpan(ticks % TimeSpan.TicksPerDay);
        var units = accuracy switch
        {
            TimeAccuracy.FULL => 6,
            TimeAccuracy.SIMPLE => 3,
            TimeAccuracy.SIMPLE_WITHOUT_SECOND => 2,
            _ => 1,
        };
        return colon ? Clock(days, rest, units) : Words(days, rest, units);
    }

    private string Clock(long days, TimeSpan rest, int units)
    {
        var sb = new StringBuilder();
        // Days use up one unit, and from three days on they stand alone whatever the accuracy: 2
        // days 5 hours keeps its clock part, 3 days 5 hours does not.
        if (days >= 1)
        {
            sb.Append(Number(days)).Append(Local("Day_Short"));
            if (days >= 3)
                return sb.ToString();
            units--;
        }
        if (units >= 1)
        {
            if (sb.Length != 0)
                sb.Append(' ');
            sb.Append(Two(rest.Hours)).Append(':').Append(Two(rest.Minutes));
            // Hours and minutes count as one step here, so seconds need a budget of at least 2
            // after the days.
            if (units >= 2)
            {
                sb.Append(':').Append(Two(rest.Seconds));
                // The tenth is cut, not rounded: 250 ms gives ".2" and 50 ms gives ".0".
                if ((accuracy == TimeAccuracy.FULL || timetype == TimeType.DURATION) && rest.Milliseconds != 0)
                    sb.Append('.').Append(Number(rest.Milliseconds / 100));
            }
        }
        return sb.ToString();
    }

    private string Words(long days, TimeSpan rest, int units)
    {
        var sb = new StringBuilder();
        if (days >= 1)
        {
            sb.Append(Number(days)).Append(Local("Day"));
            units = days >= 3 ? 0 : units - 1;
        }
        // Leading zero units are skipped, but once a larger unit is written the zeros after it
        // stay and use up budget, as in 1 day 0 hours.
        if ((days != 0 || rest.Hours != 0) && units >= 1)
        {
            if (sb.Length != 0)
                sb.Append(' ');
            sb.Append(Number(rest.Hours)).Append(Local("Hour"));
            units--;
        }
        if ((days != 0 || rest.Hours != 0 || rest.Minutes != 0) && units >= 1)
        {
            sb.Append(Number(rest.Minutes)).Append(Local("Minute"));
            units--;
        }
        // Seconds appear only if budget is left: 1 h 2 min 3 s with a budget of 2 ends at the
        // minutes.
        if (units >= 1)
        {
            sb.Append(Number(rest.Seconds));
            if (accuracy == TimeAccuracy.FULL)
            {
                if (rest.Milliseconds != 0)
                    sb.Append('.').Append(Number(rest.Milliseconds / 100));
                sb.Append(Local("Second"));
            }
        }
        return sb.ToString();
    }

    private string Point(DateTime moment, DateTime now)
    {
        // Days are compared by UTC calendar date, so 23:59 and 00:01 two minutes later count as
        // different days.
        var sameDay = moment.Date == now.Date;
        var sameMinute = sameDay && moment.Hour == now.Hour && moment.Minute == now.Minute;
        var sameYear = moment.Year == now.Year;
        string pattern;
        switch (accuracy)
        {
            case TimeAccuracy.FULL:
                pattern = "yyyy/MM/dd HH:mm:ss";
                break;
            case TimeAccuracy.SIMPLE:
                pattern = sameDay ? "HH:mm:ss" : sameYear ? "MM/dd HH:mm:ss" : "yyyy/MM/dd HH:mm:ss";
                break;
            case TimeAccuracy.SIMPLE_WITHOUT_SECOND:
                pattern = sameDay ? "HH:mm" : sameYear ? "MM/dd HH:mm" : "yyyy/MM/dd HH:mm";
                break;
            default:
                // Within the server's current minute a word replaces the time; a moment in the
                // same second or slightly ahead gives "Now".
                if (sameMinute)
                    return Local(now.Second > moment.Second ? "JustNow" : "Now");
                pattern = sameDay ? "HH:mm" : sameYear ? "MM/dd" : "yyyy/MM/dd";
                break;
        }
        // The "/" and ":" of the patterns are replaced by the current culture's own separators.
        return moment.ToString(pattern, CultureInfo.CurrentCulture);
    }

    private static string Local(string key) => LanguageManager.Instance.GetLocal(key);

    private static string Number(long n) => n.ToString(CultureInfo.InvariantCulture);

    private static string Two(int n) => n.ToString("00", CultureInfo.InvariantCulture);
}

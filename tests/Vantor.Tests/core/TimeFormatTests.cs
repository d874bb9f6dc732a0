/*
 * Checks how TimeFormat turns milliseconds into text, either as a length (a duration, the time
 * left or the time since) or as a moment on the calendar. The constructor fixes the server clock
 * and fills in short language texts, so expected strings can be written out in full. Two tables
 * feed the theories, which build a formatter from each row and compare its result. Tests that
 * format also set the culture, because the date separator follows it.
 */
using VantorLib;
using static VantorLib.TimeFormat;

namespace Vantor.Tests.core;

[Collection("language")]
public sealed class TimeFormatTests : IDisposable
{
    /// <summary>
    /// Midday in mid-year, so a step of seconds, minutes or one hour stays within the day, and a
    /// step of one day stays within the year.
    /// </summary>
    private static readonly DateTime s_now = new(2024, 6, 15, 12, 30, 40, DateTimeKind.Utc);

    public TimeFormatTests()
    {
        TestHooks.ServerNow = () => s_now;
        // Clock style uses Day_Short ("1d 02:03") and word style uses Day ("1D 0h0m5s"); the
        // different case shows which text was looked up.
        LanguageManager.Instance.texts = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["Day_Short"] = "d", ["Day"] = "D", ["Hour"] = "h", ["Minute"] = "m", ["Second"] = "s", ["JustNow"] = "just now", ["Now"] = "now",
        };
    }

    /// <summary>
    /// Drops the fixed clock, which would otherwise carry over into later tests.
    /// </summary>
    public void Dispose() => TestHooks.Reset();

    /// <summary>
    /// DateTimeOffset takes its offset from the value's kind. Moments derived from s_now stay Utc,
    /// so the machine's time zone has no part; an Unspecified value would be read as local time.
    /// </summary>
    private static long Ms(DateTime t) => new DateTimeOffset(t).ToUnixTimeMilliseconds();

    private static TimeSpan Span(int d, int h, int m, int s, int ms = 0) => new(d, h, m, s, ms);

    /// <summary>
    /// DURATION takes the length itself, while TIME_REMAIN and TIME_BEFORE take a moment that is
    /// compared with s_now. For example, 90500 ms is 1 min 30.5 s: the shortest clock style stops
    /// at minutes with 00:01, the others keep 00:01:30.5. Rows of three days or more show days
    /// alone, and negative lengths show as zero. long.MaxValue is too large for a TimeSpan and ends
    /// at that type's limit of 10675199 days.
    /// </summary>
    public static TheoryData<TimeType, bool, TimeAccuracy, long, string> Lengths => new()
    {
        { TimeType.DURATION, true, TimeAccuracy.AS_SHORT_AS_POSSIBLE, 90500, "00:01" },
        { TimeType.DURATION, true, TimeAccuracy.SIMPLE, 90500, "00:01:30.5" },
        { TimeType.DURATION, true, TimeAccuracy.SIMPLE_WITHOUT_SECOND, 90500, "00:01:30.5" },
        { TimeType.DURATION, true, TimeAccuracy.FULL, 90500, "00:01:30.5" },
        { TimeType.DURATION, true, TimeAccuracy.FULL, 90000, "00:01:30" },
        { TimeType.DURATION, true, TimeAccuracy.SIMPLE_WITHOUT_SECOND, (long)Span(1, 2, 3, 4).TotalMilliseconds, "1d 02:03" },
        { TimeType.DURATION, true, TimeAccuracy.AS_SHORT_AS_POSSIBLE, (long)Span(1, 2, 3, 4).TotalMilliseconds, "1d" },
        { TimeType.DURATION, true, TimeAccuracy.FULL, 0, "00:00:00" },
        { TimeType.DURATION, false, TimeAccuracy.FULL, -5, "00:00:00" },
        { TimeType.DURATION, false, TimeAccuracy.FULL, 3723500, "1h2m3.5s" },
        { TimeType.DURATION, false, TimeAccuracy.FULL, 4000, "4s" },
        { TimeType.DURATION, false, TimeAccuracy.AS_SHORT_AS_POSSIBLE, 4000, "4" },
        { TimeType.DURATION, false, TimeAccuracy.AS_SHORT_AS_POSSIBLE, (long)Span(0, 2, 3, 0).TotalMilliseconds, "2h" },
        { TimeType.DURATION, false, TimeAccuracy.SIMPLE, 3723500, "1h2m3" },
        { TimeType.DURATION, false, TimeAccuracy.FULL, (long)Span(1, 0, 0, 5).TotalMilliseconds, "1D 0h0m5s" },
        { TimeType.DURATION, false, TimeAccuracy.FULL, (long)Span(4, 5, 0, 0).TotalMilliseconds, "4D" },
        { TimeType.DURATION, true, TimeAccuracy.FULL, long.MaxValue, "10675199d" },
        { TimeType.DURATION, true, TimeAccuracy.FULL, long.MinValue, "00:00:00" },
        { TimeType.TIME_REMAIN, true, TimeAccuracy.SIMPLE, Ms(s_now + Span(1, 2, 3, 4)), "1d 02:03:04" },
        { TimeType.TIME_REMAIN, true, TimeAccuracy.SIMPLE, Ms(s_now + Span(3, 5, 0, 0)), "3d" },
        { TimeType.TIME_REMAIN, true, TimeAccuracy.SIMPLE, Ms(s_now - Span(0, 0, 0, 1)), "00:00:00" },
        { TimeType.TIME_BEFORE, true, TimeAccuracy.FULL, Ms(s_now - Span(0, 0, 1, 30)), "00:01:30" },
        { TimeType.TIME_BEFORE, false, TimeAccuracy.SIMPLE_WITHOUT_SECOND, Ms(s_now - Span(0, 3, 4, 5)), "3h4m" },
    };

    [Theory]
    [MemberData(nameof(Lengths))]
    public void Lengths_in_clock_and_word_style(TimeType type, bool colon, TimeAccuracy accuracy, long input, string expected)
    {
        using var _ = new CultureScope("en-US");
        var f = new TimeFormat { timetype = type, colon = colon, accuracy = accuracy };
        Assert.Equal(expected, f.GetResult(input));
    }

    /// <summary>
    /// The date grows with the distance from s_now. SIMPLE gives the time alone on the same day,
    /// adds month and day within the year, and adds the year beyond it. The shortest form drops the
    /// time as soon as a date is needed, and has words for the present and for ten seconds ago.
    /// FULL writes everything even for the same day.
    /// </summary>
    public static TheoryData<TimeAccuracy, DateTime, string> Points => new()
    {
        { TimeAccuracy.AS_SHORT_AS_POSSIBLE, s_now.AddSeconds(-10), "just now" },
        { TimeAccuracy.AS_SHORT_AS_POSSIBLE, s_now, "now" },
        { TimeAccuracy.AS_SHORT_AS_POSSIBLE, s_now.AddHours(-1), "11:30" },
        { TimeAccuracy.AS_SHORT_AS_POSSIBLE, s_now.AddDays(-1), "06/14" },
        { TimeAccuracy.AS_SHORT_AS_POSSIBLE, s_now.AddYears(-1), "2023/06/15" },
        { TimeAccuracy.FULL, s_now.AddSeconds(-10), "2024/06/15 12:30:30" },
        { TimeAccuracy.FULL, s_now.AddYears(-1), "2023/06/15 12:30:40" },
        { TimeAccuracy.SIMPLE, s_now.AddSeconds(-10), "12:30:30" },
        { TimeAccuracy.SIMPLE, s_now.AddDays(-1), "06/14 12:30:40" },
        { TimeAccuracy.SIMPLE, s_now.AddYears(1), "2025/06/15 12:30:40" },
        { TimeAccuracy.SIMPLE_WITHOUT_SECOND, s_now.AddMinutes(-5), "12:25" },
        { TimeAccuracy.SIMPLE_WITHOUT_SECOND, s_now.AddDays(-1), "06/14 12:30" },
        { TimeAccuracy.SIMPLE_WITHOUT_SECOND, s_now.AddYears(-2), "2022/06/15 12:30" },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void Moments_by_accuracy(TimeAccuracy accuracy, DateTime moment, string expected)
    {
        // The expected strings assume the slash that en-US uses between date parts.
        using var _ = new CultureScope("en-US");
        var f = new TimeFormat { timetype = TimeType.TIME_POINT, accuracy = accuracy };
        Assert.Equal(expected, f.GetResult(Ms(moment)));
    }

    [Fact]
    public void Another_culture_uses_its_own_date_separator()
    {
        using var _ = new CultureScope("de-DE");
        var f = new TimeFormat { timetype = TimeType.TIME_POINT };
        // Accuracy is still at its initial FULL, hence the year; SIMPLE below leaves it out for a
        // day in the same year.
        Assert.Equal("2024.06.15 12:30:30", f.GetResult(Ms(s_now.AddSeconds(-10))));
        f.accuracy = TimeAccuracy.SIMPLE;
        Assert.Equal("06.14 12:30:40", f.GetResult(Ms(s_now.AddDays(-1))));
    }

    [Fact]
    public void Texts_and_floats()
    {
        using var _ = new CultureScope("en-US");
        var f = new TimeFormat { timetype = TimeType.DURATION, accuracy = TimeAccuracy.AS_SHORT_AS_POSSIBLE };
        // 90500.75 ms is about a minute and a half, and the shortest clock style shows whole hours
        // and minutes.
        Assert.Equal("00:01", f.GetResult("90500.75"));
        // Text that is no number, null included, gives the word NaN instead of an exception.
        Assert.Equal("NaN", f.GetResult("abc"));
        Assert.Equal("NaN", f.GetResult((string?)null));
        Assert.Equal("00:01", f.GetResult(90500.9f));
        // Past 32 bits: 3e9 ms is 34 days, not the 24 days of a saturated int.
        Assert.Equal("34d", f.GetResult(3e9f));
        // A fixed duration reads the same at any time, whereas remaining time changes with the
        // clock and has to be refreshed.
        Assert.False(f.needUpdate);
        Assert.True(new TimeFormat { timetype = TimeType.TIME_REMAIN }.needUpdate);
    }

    [Fact]
    public void New_format_has_the_initial_settings()
    {
        var f = new TimeFormat();
        // Other tests lean on these values: Texts_and_floats never sets colon, yet expects clock
        // style.
        Assert.Equal((TimeType.TIME_POINT, true, false, TimeAccuracy.FULL), (f.timetype, f.colon, f.local, f.accuracy));
        var n = new NumberFormat();
        Assert.Equal((NumberFormat.NumberType.COMMA, NumberFormat.RoundingType.ROUND, 0, false, false),
            (n.numberType, n.roundingType, n.digits, n.asShortAsPossible, n.needSign));
    }
}

/*
 * Checks conversion between DateTime and Unix milliseconds, the server clock made by adding an
 * offset to the local one, and the layout of generated ids. The offset is static state, so Dispose
 * resets the run after each test, and the shared collection keeps these tests from running in
 * parallel with others in it.
 */
using VantorLib;

namespace Vantor.Tests.core;

// The server-time offset is the host's, so these run with the engine tests and end as a run does.
[Collection("vantor-engine")]
public class TimeExtensionTests : IDisposable
{
    public void Dispose()
    {
        HostReset.ResetRun();
        GC.SuppressFinalize(this);
    }

    [Theory]
    [InlineData("1970-01-01T00:00:00", 0L)]
    [InlineData("2020-09-13T12:26:40", 1_600_000_000_000L)]
    [InlineData("1969-12-31T00:00:00", -86_400_000L)]
    public void Time_counts_the_calendar_values_as_they_stand(string calendar, long expected)
    {
        var t = DateTime.Parse(calendar, System.Globalization.CultureInfo.InvariantCulture);
        // The kind must not shift the result, even for a Local value on a machine outside UTC.
        foreach (var kind in new[] { DateTimeKind.Utc, DateTimeKind.Local, DateTimeKind.Unspecified })
            Assert.Equal(expected, TimeExtension.Time(DateTime.SpecifyKind(t, kind)));
    }

    [Fact]
    public void Time_truncates_toward_zero()
    {
        // 19,999 ticks are 1.9999 ms. Truncation gives 1 and, for the negative value, -1, where
        // rounding down would give -2.
        Assert.Equal(1, TimeExtension.Time(DateTime.UnixEpoch.AddTicks(19_999)));
        Assert.Equal(-1, TimeExtension.Time(DateTime.UnixEpoch.AddTicks(-19_999)));
    }

    [Theory]
    [InlineData(0L)]
    [InlineData(1_600_000_000_123L)]
    [InlineData(1_690_000_000_000L)]
    [InlineData(-5_000L)]
    public void ToDateTime_uses_the_offset_valid_at_that_moment(long ms)
    {
        var utc = TimeExtension.ToDateTimeUtc(ms);
        Assert.Equal(DateTimeKind.Utc, utc.Kind);
        Assert.Equal(ms, TimeExtension.Time(utc));
        var local = TimeExtension.ToDateTime(ms);
        Assert.Equal(TimeZoneInfo.ConvertTimeFromUtc(utc, TimeZoneInfo.Local), local);
        Assert.Equal(utc, local.ToUniversalTime());
    }

    [Fact]
    public void Server_time_follows_the_offset()
    {
        TimeExtension.ServerTimeOffset = 0;
        var before = TimeExtension.currentTimeMillis;
        // Read between two local readings, so it must lie within them however long the calls take.
        var server = TimeExtension.CurrentServerTimeMillis;
        var after = TimeExtension.currentTimeMillis;
        Assert.InRange(server, before, after);

        TimeExtension.ServerTimeOffset = 5000;
        Assert.Equal(5000, TimeExtension._serverTimeOffset);
        before = TimeExtension.currentTimeMillis;
        server = TimeExtension.CurrentServerTimeMillis;
        after = TimeExtension.currentTimeMillis;
        Assert.InRange(server, before + 5000, after + 5000);
        var now = TimeExtension.ServerNow;
        Assert.Equal(DateTimeKind.Utc, now.Kind);
        Assert.InRange(TimeExtension.Time(now), before + 5000, TimeExtension.currentTimeMillis + 5000);
    }

    /// <summary>
    /// Seconds that end in a half round to the even neighbour: 2.5 gives 2 and 3.5 gives 4. A game
    /// time of 1.5 s is 1,500,000 microseconds, 16E360 in hex, and 4294.967297 s is 2^32 + 1
    /// microseconds, which wraps to 1.
    /// </summary>
    [Theory]
    [InlineData(1_600_000_000.0, 1.5, "5F5E1000", "16E360")]
    [InlineData(2.5, 0.0, "2", "0")]
    [InlineData(3.5, 0.0000025, "4", "2")]
    // Past about 2147 s of game time the microseconds wrap instead of failing.
    [InlineData(0.0, 2147.483648, "0", "80000000")]
    [InlineData(0.0, 4294.967297, "0", "1")]
    public void GenUUID_joins_language_platform_and_hex_numbers(double unixSeconds, double gameTime, string seconds, string micros)
    {
        var id = TimeExtension.GenUUID("English", "Android", unixSeconds, gameTime);
        var parts = id.Split('-');
        Assert.Equal(5, parts.Length);
        Assert.Equal(["English", "Android", seconds, micros], parts[..4]);
        // The last part is not predictable, so only its range and upper-case hex form are checked.
        var random = Convert.ToInt64(parts[4], 16);
        Assert.InRange(random, 0, 999_999_999);
        Assert.Equal(parts[4].ToUpperInvariant(), parts[4]);
    }
}

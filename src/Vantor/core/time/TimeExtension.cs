using System.Globalization;

namespace VantorLib;

/// <summary>Unix-millisecond times and the game server's clock.</summary>
/// <remarks><c>_serverTimeOffset</c> is written by the scripts on the main thread.</remarks>
public static class TimeExtension
{
    private const int GenRandomLimit = 1000000000;

    /// <summary>Milliseconds to add to the device's UTC clock to get the server's.</summary>
    public static long _serverTimeOffset;

    public static readonly DateTime unixTime = DateTime.UnixEpoch;

    static TimeExtension() => HostReset.Register(static () => _serverTimeOffset = 0);

    public static long ServerTimeOffset
    {
        get => _serverTimeOffset;
        set => _serverTimeOffset = value;
    }

    /// <summary>Milliseconds from 1970-01-01 00:00:00 to <paramref name="t"/>, on its calendar values as they stand.</summary>
    public static long Time(DateTime t) => (t.Ticks - unixTime.Ticks) / TimeSpan.TicksPerMillisecond;

    /// <summary>The local calendar time of a Unix-millisecond time, with the offset valid at that moment.</summary>
    public static DateTime ToDateTime(long ms) => DateTimeOffset.FromUnixTimeMilliseconds(ms).LocalDateTime;

    public static DateTime ToDateTimeUtc(long ms) => DateTimeOffset.FromUnixTimeMilliseconds(ms).UtcDateTime;

    /// <summary>Whole milliseconds from 1970-01-01 UTC to now, on the device's clock.</summary>
    public static long currentTimeMillis => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    /// <summary>The game server's current time in Unix milliseconds.</summary>
    public static long CurrentServerTimeMillis => (long)((DateTime.UtcNow - unixTime).TotalMilliseconds + _serverTimeOffset);

    public static DateTime ServerNow => ToDateTimeUtc(CurrentServerTimeMillis);

    /// <summary>A unique id text for this device and moment; written to the engine log.</summary>
    public static string GenUUID() =>
        GenUUID(Platform.Application.systemLanguage.ToString(), Platform.Application.platform.ToString(),
            (DateTime.UtcNow - unixTime).TotalSeconds, Platform.Time.timeAsDouble);

    /// <summary>
    /// The id text: language, platform, seconds since 1970, game time in microseconds and a random
    /// number, the numbers in upper-case hex. Both time parts wrap to 32 bits instead of failing.
    /// </summary>
    internal static string GenUUID(string systemLanguage, string platform, double unixSeconds, double gameTimeSeconds)
    {
        var seconds = Wrap32(unixSeconds);
        var micros = Wrap32(gameTimeSeconds * 1_000_000);
        var random = new Random().Next(GenRandomLimit);
        var id = string.Join("-",
            systemLanguage,
            platform,
            seconds.ToString("X", CultureInfo.InvariantCulture),
            micros.ToString("X", CultureInfo.InvariantCulture),
            random.ToString("X", CultureInfo.InvariantCulture));
        Platform.Debug.Log("Generated Unique ID: " + id);
        return id;
    }

    private static int Wrap32(double value)
    {
        var rounded = Math.Round(value, MidpointRounding.ToEven);
        if (double.IsNaN(rounded) || Math.Abs(rounded) >= 9.2e18)
            return 0;
        return unchecked((int)(long)rounded);
    }
}

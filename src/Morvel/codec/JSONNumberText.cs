using System.Globalization;

namespace morvel.codec;

/// <summary>The one number text form of the framework's JSON, independent of the device's culture.</summary>
internal static class JSONNumberText
{
    /// <summary>15 significant digits; negative zero is written as zero.</summary>
    public static string Format(double d) => d == 0 ? "0" : d.ToString("G15", CultureInfo.InvariantCulture);

    /// <summary>7 significant digits; negative zero is written as zero.</summary>
    public static string Format(float f) => f == 0 ? "0" : f.ToString("G7", CultureInfo.InvariantCulture);

    public static string Format(long l) => l.ToString(CultureInfo.InvariantCulture);
}

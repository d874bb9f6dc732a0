using System.Globalization;

namespace morvel.codec;

/// <summary>The one number text form of the framework's JSON, independent of the device's culture.</summary>
internal static partial class JSONNumberText
{
    /// <summary>"G15" needs at most 22 characters ("-1.23456789012345E-308").</summary>
    public const int MaxDoubleLength = 32;

    /// <summary>15 significant digits; negative zero is written as zero.</summary>
    public static string Format(double d)
    {
        Span<char> text = stackalloc char[MaxDoubleLength];
        return new string(text[..Write(d, text)]);
    }

    /// <summary>Writes <see cref="Format(double)"/>'s text into <paramref name="destination"/> (at least <see cref="MaxDoubleLength"/> long); returns its length.</summary>
    public static int Write(double d, Span<char> destination)
    {
        if (d == 0)
        {
            destination[0] = '0';
            return 1;
        }
        if (TryWriteFixed15(d, destination, out int written))
            return written;
        d.TryFormat(destination, out written, "G15", CultureInfo.InvariantCulture);
        return written;
    }

    /// <summary>7 significant digits; negative zero is written as zero.</summary>
    public static string Format(float f) => f == 0 ? "0" : f.ToString("G7", CultureInfo.InvariantCulture);

    public static string Format(long l) => l.ToString(CultureInfo.InvariantCulture);
}

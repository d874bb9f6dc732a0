namespace morvel.util;

public static partial class Helper
{
    /// <summary>A new array of the elements <paramref name="from"/> .. <paramref name="to"/> − 1 of <paramref name="a"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The range does not lie within the array.</exception>
    public static T[] copyOfRange<T>(T[] a, int from, int to)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentOutOfRangeException.ThrowIfNegative(from);
        ArgumentOutOfRangeException.ThrowIfLessThan(to, from);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(to, a.Length);
        return a.AsSpan(from, to - from).ToArray();
    }

    /// <summary>The first <paramref name="newLength"/> elements of <paramref name="a"/>; never pads.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="newLength"/> is negative or beyond the array.</exception>
    public static T[] copyOf<T>(T[] a, int newLength) => copyOfRange(a, 0, newLength);
}

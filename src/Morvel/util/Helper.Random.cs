using System.Security.Cryptography;

namespace morvel.util;

public static partial class Helper
{
    /// <summary>A new array of <paramref name="bytes"/> non-zero bytes from the platform's secure random source.</summary>
    /// <exception cref="ArgumentOutOfRangeException">A negative count.</exception>
    public static byte[] makeRandValues(int bytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(bytes);
        var values = new byte[bytes];
        using var random = RandomNumberGenerator.Create();
        random.GetNonZeroBytes(values);
        return values;
    }
}

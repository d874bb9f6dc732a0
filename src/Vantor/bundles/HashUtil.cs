using System.Security.Cryptography;
using System.Text;

namespace VantorLib.ABX;

/// <summary>SHA-1 digests as lower-case hex, which name the bundle files.</summary>
public static class HashUtil
{
    /// <summary>The name the digest is created by.</summary>
    public static string HashName = "SHA1";

    public static string Get(string text) => Get(Encoding.UTF8.GetBytes(text));

    /// <summary>The digest of the stream from its position to its end; closes the stream.</summary>
    public static string Get(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        using (stream)
        {
            if (IsSha1)
                return ToHexString(SHA1.HashData(stream));
            using var algorithm = CreateAlgorithm();
            return ToHexString(algorithm.ComputeHash(stream));
        }
    }

    public static string Get(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (IsSha1)
            return ToHexString(SHA1.HashData(bytes));
        using var algorithm = CreateAlgorithm();
        return ToHexString(algorithm.ComputeHash(bytes));
    }

    /// <summary>Two lower-case hex digits per byte; no array gives "".</summary>
    public static string ToHexString(byte[]? bytes) => bytes is null ? string.Empty : Convert.ToHexStringLower(bytes);

    private static bool IsSha1 => string.Equals(HashName, "SHA1", StringComparison.OrdinalIgnoreCase);

    private static HashAlgorithm CreateAlgorithm() =>
        CryptoConfig.CreateFromName(HashName) as HashAlgorithm
        ?? throw new InvalidOperationException("Unknown digest name: " + HashName);
}

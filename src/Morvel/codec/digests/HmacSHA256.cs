using System.Security.Cryptography;

namespace morvel.codec;

/// <summary>Pass-through HMAC-SHA256 link (32-byte digest).</summary>
public sealed class HmacSHA256 : MD
{
    /// <summary>A link keyed with <paramref name="key"/>[<paramref name="off"/> .. off + len − 1], passing to <paramref name="sink"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The key slice is outside the array.</exception>
    public HmacSHA256(Codec sink, byte[] key, int off, int len) : base(sink, Hmac(HashAlgorithmName.SHA256, key, off, len))
    {
    }

    /// <summary>A link that only computes the HMAC.</summary>
    public HmacSHA256(byte[] key, int off, int len) : this(NullCodec.getInstance(), key, off, len)
    {
    }
}

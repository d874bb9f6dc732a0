using System.Security.Cryptography;

namespace morvel.codec;

/// <summary>Pass-through HMAC-SHA1 link (20-byte digest).</summary>
public sealed class HmacSHA1 : MD
{
    /// <summary>A link keyed with <paramref name="key"/>[<paramref name="off"/> .. off + len − 1], passing to <paramref name="sink"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The key slice is outside the array.</exception>
    public HmacSHA1(Codec sink, byte[] key, int off, int len) : base(sink, Hmac(HashAlgorithmName.SHA1, key, off, len))
    {
    }

    /// <summary>A link that only computes the HMAC.</summary>
    public HmacSHA1(byte[] key, int off, int len) : this(NullCodec.getInstance(), key, off, len)
    {
    }
}

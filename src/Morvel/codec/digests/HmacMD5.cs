using System.Security.Cryptography;

namespace morvel.codec;

/// <summary>Pass-through HMAC-MD5 link (16-byte digest).</summary>
public sealed class HmacMD5 : MD
{
    /// <summary>A link keyed with <paramref name="key"/>[<paramref name="off"/> .. off + len − 1], passing to <paramref name="sink"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The key slice is outside the array.</exception>
    public HmacMD5(Codec sink, byte[] key, int off, int len) : base(sink, Hmac(HashAlgorithmName.MD5, key, off, len))
    {
    }

    /// <summary>A link that only computes the HMAC.</summary>
    public HmacMD5(byte[] key, int off, int len) : this(NullCodec.getInstance(), key, off, len)
    {
    }
}

using System.Security.Cryptography;
using PlatformSHA1 = System.Security.Cryptography.SHA1;

namespace morvel.codec;

/// <summary>Pass-through SHA1 digest link (20-byte digest).</summary>
public sealed class SHA1 : MD
{
    /// <summary>A link hashing what it passes to <paramref name="sink"/>.</summary>
    public SHA1(Codec sink) : base(sink, IncrementalHash.CreateHash(HashAlgorithmName.SHA1))
    {
    }

    /// <summary>A link that only hashes.</summary>
    public SHA1() : this(NullCodec.getInstance())
    {
    }

    /// <summary>One-shot digest of <paramref name="data"/>.</summary>
    public static byte[] digest(byte[] data) => PlatformSHA1.HashData(data);
}

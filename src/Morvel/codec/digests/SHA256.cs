using System.Security.Cryptography;
using PlatformSHA256 = System.Security.Cryptography.SHA256;

namespace morvel.codec;

/// <summary>Pass-through SHA256 digest link (32-byte digest).</summary>
public sealed class SHA256 : MD
{
    /// <summary>A link hashing what it passes to <paramref name="sink"/>.</summary>
    public SHA256(Codec sink) : base(sink, IncrementalHash.CreateHash(HashAlgorithmName.SHA256))
    {
    }

    /// <summary>A link that only hashes.</summary>
    public SHA256() : this(NullCodec.getInstance())
    {
    }

    /// <summary>One-shot digest of <paramref name="data"/>.</summary>
    public static byte[] digest(byte[] data) => PlatformSHA256.HashData(data);
}

using System.Security.Cryptography;
using PlatformMD5 = System.Security.Cryptography.MD5;

namespace morvel.codec;

/// <summary>Pass-through MD5 digest link (16-byte digest).</summary>
public sealed class MD5 : MD
{
    /// <summary>A link hashing what it passes to <paramref name="sink"/>.</summary>
    public MD5(Codec sink) : base(sink, IncrementalHash.CreateHash(HashAlgorithmName.MD5))
    {
    }

    /// <summary>A link that only hashes.</summary>
    public MD5() : this(NullCodec.getInstance())
    {
    }

    /// <summary>One-shot digest of <paramref name="data"/>.</summary>
    public static byte[] digest(byte[] data) => PlatformMD5.HashData(data);
}

using System.Runtime.Intrinsics;
using System.Security.Cryptography;

namespace morvel.codec;

/// <summary>Key setup shared by <see cref="Encrypt"/> and <see cref="Decrypt"/>.</summary>
internal static class CfbKey
{
    internal const int BlockSize = 16;

    /// <summary>K = MD5 (key) is both the AES-128 key and the initial register; CFB only ever runs AES forward.</summary>
    internal static ICryptoTransform Create(byte[] key, out byte[] iv) => Create(key, out iv, out var aes, false);

    /// <summary>As <see cref="Create(byte[], out byte[])"/>, also handing out the keyed AES object for
    /// making CFB transforms later; the caller owns and disposes it.</summary>
    internal static ICryptoTransform Create(byte[] key, out byte[] iv, out Aes aes) => Create(key, out iv, out aes, true);

    private static ICryptoTransform Create(byte[] key, out byte[] iv, out Aes aes, bool keep)
    {
        ArgumentNullException.ThrowIfNull(key);
        byte[] k = MD5.digest(key);
        aes = Aes.Create();
        try
        {
            aes.Mode = CipherMode.ECB;
            aes.Padding = PaddingMode.None;
            aes.Key = k;
            iv = k;
            var ecb = aes.CreateEncryptor();
            aes.Mode = CipherMode.CFB;
            aes.FeedbackSize = 128;
            return ecb;
        }
        finally
        {
            if (!keep)
                aes.Dispose();
        }
    }

    /// <summary>dst[0..16) = a[ao..ao+16) XOR b[bo..bo+16).</summary>
    internal static void Xor(byte[] a, int ao, byte[] b, int bo, byte[] dst)
    {
        (Vector128.Create(a, ao) ^ Vector128.Create(b, bo)).CopyTo(dst);
    }
}

using System.Buffers.Binary;
using System.Numerics;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace morvel.peer;

/// <summary>
/// The server side's issue of key bundles: a key with its self-signed certificate, written in the
/// bundle format the client reads. Written from the base library's AES and big integers alone, so
/// it stands apart from the client's own reader and writer.
/// </summary>
/// <remarks>
/// <code>
/// "MVK0" | AES-128-CFB-128 (key = IV = MD5 of the passphrase) of:
///   chain (compact size, bytes) | modulusForm (1 or 0) | n, d  or  p, q, exp1, exp2, coef
///   each number: compact size, minimal big-endian two's-complement bytes
/// </code>
/// Nothing here logs or keeps a key or a passphrase.
/// </remarks>
public static class KeyBundleWriter
{
    /// <summary>The four bytes every bundle starts with, as a big-endian int32.</summary>
    public const int MAGIC = 0x4D564B30;

    /// <summary>A fresh 2048-bit key and its self-signed certificate for <paramref name="subject"/> (such as "CN=quellar-guest").</summary>
    /// <remarks>The caller owns the returned key and disposes it.</remarks>
    public static (RSA key, byte[] chain) newKey(string subject)
    {
        var key = RSA.Create(2048);
        var request = new CertificateRequest(subject, key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var now = DateTimeOffset.UtcNow;
        using var certificate = request.CreateSelfSigned(now.AddMinutes(-5), now.AddYears(1));
        return (key, certificate.RawData);
    }

    /// <summary>The bundle data of <paramref name="key"/>: modulus and private exponent, or the CRT numbers.</summary>
    public static byte[] write(byte[] chain, RSA key, bool modulusForm, byte[] passphrase)
    {
        ArgumentNullException.ThrowIfNull(key);
        var k = key.ExportParameters(includePrivateParameters: true);
        BigInteger[] numbers = modulusForm
            ? [Unsigned(k.Modulus), Unsigned(k.D)]
            : [Unsigned(k.P), Unsigned(k.Q), Unsigned(k.DP), Unsigned(k.DQ), Unsigned(k.InverseQ)];
        CryptographicOperations.ZeroMemory(k.D);
        CryptographicOperations.ZeroMemory(k.P);
        CryptographicOperations.ZeroMemory(k.Q);
        return write(chain, modulusForm, numbers, passphrase);
    }

    /// <summary>Bundle data holding exactly the given numbers (n, d, or p, q, exp1, exp2, coef), under any <paramref name="magic"/>.</summary>
    public static byte[] write(byte[] chain, bool modulusForm, IReadOnlyList<BigInteger> numbers, byte[] passphrase, int magic = MAGIC)
    {
        ArgumentNullException.ThrowIfNull(chain);
        ArgumentNullException.ThrowIfNull(numbers);
        ArgumentNullException.ThrowIfNull(passphrase);
        var body = new MemoryStream();
        WriteBytes(body, chain);
        body.WriteByte(modulusForm ? (byte)1 : (byte)0);
        foreach (var v in numbers)
            WriteBytes(body, v.ToByteArray(isUnsigned: false, isBigEndian: true));

        var result = new byte[4 + body.Length];
        BinaryPrimitives.WriteInt32BigEndian(result, magic);
        Cipher(body.ToArray(), passphrase).CopyTo(result, 4);
        return result;
    }

    /// <summary>The stream cipher of the bundle's body: whole blocks for the platform's CFB, then cut to the body's length.</summary>
    internal static byte[] Cipher(byte[] body, byte[] passphrase)
    {
        var key = MD5.HashData(passphrase);
        using var aes = Aes.Create();
        aes.Key = key;
        var padded = new byte[(body.Length + 15) / 16 * 16];
        body.CopyTo(padded, 0);
        var ciphered = aes.EncryptCfb(padded, key, PaddingMode.None, feedbackSizeInBits: 128);
        return ciphered.AsSpan(0, body.Length).ToArray();
    }

    private static BigInteger Unsigned(byte[]? bigEndian) => new(bigEndian, isUnsigned: true, isBigEndian: true);

    private static void WriteBytes(MemoryStream s, byte[] bytes)
    {
        int n = bytes.Length;
        if (n < 0x80)
        {
            s.WriteByte((byte)n);
        }
        else if (n < 0x4000)
        {
            s.WriteByte((byte)(0x80 | (n >> 8)));
            s.WriteByte((byte)n);
        }
        else
        {
            throw new ArgumentOutOfRangeException(nameof(bytes), "a bundle field of 16 KiB or more");
        }
        s.Write(bytes);
    }
}

/*
 * Creates one RSA key and certificate chain on first use and derives everything else from that
 * pair, so exported numbers and bundles agree across the tests that share it.
 */
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using morvel.codec;
using morvel.endpoint;
using morvel.peer;

namespace Morvel.Tests.endpoint.config;

/// <summary>One 2048-bit key and its self-signed chain for the whole run, from the base library; bundles of it in both forms.</summary>
internal static class TestKeys
{
    public static readonly byte[] Passphrase = Encoding.UTF8.GetBytes("correct horse");

    private static readonly Lazy<(RSA key, byte[] chain)> s_key = new(() => KeyBundleWriter.newKey("CN=test-bundle"));

    public static RSA Key => s_key.Value.key;

    public static byte[] Chain => s_key.Value.chain;

    public static RSAParameters Private => Key.ExportParameters(includePrivateParameters: true);

    public static BigInteger N => Unsigned(Private.Modulus);

    public static BigInteger E => Unsigned(Private.Exponent);

    /// <summary>
    /// A null passphrase means Passphrase, the one Bundle opens its data with.
    /// </summary>
    public static byte[] Data(bool modulusForm, byte[]? passphrase = null) =>
        KeyBundleWriter.write(Chain, Key, modulusForm, passphrase ?? Passphrase);

    public static MvkBundle Bundle(bool modulusForm) => new(new Octets(Data(modulusForm)), new Octets(Passphrase));

    /// <summary>
    /// Without isUnsigned a first byte of 0x80 or more would make the number negative: [0x80] is
    /// 128 here, not -128.
    /// </summary>
    public static BigInteger Unsigned(byte[]? bigEndian) => new(bigEndian, isUnsigned: true, isBigEndian: true);
}

using System.Numerics;
using System.Text;
using morvel.codec;

namespace morvel.endpoint;

/// <summary>
/// The key bundle of a key-bundle login: a certificate chain and the RSA private key that signs
/// the login token, stored as passphrase-ciphered data that starts with "MVK0".
/// </summary>
/// <remarks>
/// <para>Data layout:</para>
/// <code>
/// bytes 0..3   "MVK0", compared as one big-endian int32 with MAGIC
/// bytes 4..    the body, ciphered as one stream by Encrypt keyed with the passphrase's bytes:
///              chain (octets), modulusForm (bool),
///              modulusForm: n, d          else: p, q, exp1, exp2, coef
///              each number a byte string of minimal big-endian two's complement
/// </code>
/// <para>Fixed once read, so <see cref="sign"/>, <see cref="x509"/> and <see cref="save"/> may run on
/// any thread at once. The key numbers and the passphrase are internal and no text form shows them.</para>
/// </remarks>
public sealed partial class MvkBundle
{
    /// <summary>The four ASCII bytes "MVK0" read as one big-endian int32.</summary>
    public const int MAGIC = 0x4D564B30;

    /// <summary>The int the bundle's data starts with; <see cref="save"/> writes it back as read.</summary>
    public readonly int magic;

    /// <summary>The certificate chain, opaque to the client.</summary>
    public readonly Octets chain;

    internal readonly BigInteger n;
    internal readonly BigInteger d;
    internal readonly BigInteger p;
    internal readonly BigInteger q;
    internal readonly BigInteger exp1;
    internal readonly BigInteger exp2;
    // Zero for a bundle that holds the key as modulus and private exponent.
    internal readonly BigInteger coef;
    // A copy of the passphrase the bundle was read with; the login token carries it.
    internal readonly Octets passphrase;

    /// <summary>Reads a key bundle from its data with its passphrase.</summary>
    /// <exception cref="MarshalException">
    /// The data is shorter than 4 bytes, does not start with "MVK0", its body ends early or is
    /// malformed, or the numbers it holds are no RSA key (as a wrong passphrase gives).
    /// </exception>
    public MvkBundle(Octets mvkdata, Octets passphrase)
    {
        ArgumentNullException.ThrowIfNull(mvkdata);
        ArgumentNullException.ThrowIfNull(passphrase);
        var data = OctetsStream.wrap(mvkdata);
        // Checked before anything is deciphered.
        magic = data.unmarshal_int();
        if (magic != MAGIC)
            throw new MarshalException();
        this.passphrase = new Octets(passphrase);

        var body = Decipher(mvkdata, passphrase);
        try
        {
            chain = body.unmarshal_Octets();
            if (body.unmarshal_bool())
            {
                n = toBigInteger(body.unmarshal_bytes());
                d = toBigInteger(body.unmarshal_bytes());
            }
            else
            {
                p = toBigInteger(body.unmarshal_bytes());
                q = toBigInteger(body.unmarshal_bytes());
                exp1 = toBigInteger(body.unmarshal_bytes());
                exp2 = toBigInteger(body.unmarshal_bytes());
                coef = toBigInteger(body.unmarshal_bytes());
            }
        }
        catch (ArgumentException)
        {
            // A negative size: a malformed body, as a wrong passphrase may give.
            throw new MarshalException();
        }
        if (!IsKey())
            throw new MarshalException();
    }

    /// <summary>The key bundle read from <paramref name="mvkdata"/> with <paramref name="passphrase"/>.</summary>
    /// <exception cref="MarshalException">As the constructor.</exception>
    public static MvkBundle createInstance(Octets mvkdata, Octets passphrase) => new(mvkdata, passphrase);

    /// <summary>The login user name: the chain in Base64 (RFC 4648, "=" padding).</summary>
    public string x509() => Encoding.ASCII.GetString(Base64Encode.transform(chain.getBytes()));

    /// <summary>
    /// The bundle written in its format, ciphered with <paramref name="passphrase"/>. The bundle
    /// itself keeps the passphrase it was read with.
    /// </summary>
    public Octets save(Octets passphrase)
    {
        ArgumentNullException.ThrowIfNull(passphrase);
        var body = new OctetsStream();
        body.marshal(chain);
        if (coef.IsZero)
        {
            body.marshal(true).marshal(toByteArray(n)).marshal(toByteArray(d));
        }
        else
        {
            body.marshal(false)
                .marshal(toByteArray(p)).marshal(toByteArray(q))
                .marshal(toByteArray(exp1)).marshal(toByteArray(exp2))
                .marshal(toByteArray(coef));
        }
        var result = new OctetsStream();
        result.marshal(magic);
        using (var cipher = new Encrypt(new SinkOctets(result), passphrase.getBytes()))
        {
            cipher.update(body.array(), 0, body.size());
            cipher.flush();
        }
        return result;
    }

    /// <summary>The text form names the class only, so no key or passphrase reaches a log.</summary>
    public override string ToString() => "morvel.endpoint.MvkBundle";

    /// <summary>A number from its big-endian two's-complement bytes; no bytes read as zero.</summary>
    internal static BigInteger toBigInteger(byte[] bytes) => new(bytes, isUnsigned: false, isBigEndian: true);

    /// <summary>The minimal big-endian two's-complement bytes: a leading 00 when the top bit is set, 00 for zero.</summary>
    internal static byte[] toByteArray(BigInteger v) => v.ToByteArray(isUnsigned: false, isBigEndian: true);

    private static OctetsStream Decipher(Octets mvkdata, Octets passphrase)
    {
        var body = new OctetsStream();
        using (var cipher = new Decrypt(new SinkOctets(body), passphrase.getBytes()))
        {
            cipher.update(mvkdata.array(), 4, mvkdata.size() - 4);
            cipher.flush();
        }
        return body;
    }

    // Genuine bundles always pass; a wrong passphrase would otherwise load as wrong numbers.
    private bool IsKey()
    {
        if (coef.IsZero)
            return d.Sign > 0 && d < n;
        return p > BigInteger.One && q > BigInteger.One
            && exp1.Sign >= 0 && exp2.Sign >= 0
            && coef * q % p == BigInteger.One;
    }
}

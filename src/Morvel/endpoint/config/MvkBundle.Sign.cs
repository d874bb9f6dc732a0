using System.Numerics;
using System.Text;
using morvel.codec;

namespace morvel.endpoint;

public sealed partial class MvkBundle
{
    private const string TokenPrefix = "MVK0";

    /// <summary>
    /// The login token for <paramref name="message"/>: "MVK0" and the Base64 text of the raw RSA
    /// signature of its SHA-256 digest (as a byte string), followed by the bundle's passphrase (as octets).
    /// </summary>
    /// <remarks>The token carries the passphrase to the server, inside the ciphered session; it is never logged.</remarks>
    public string sign(Octets message)
    {
        ArgumentNullException.ThrowIfNull(message);
        // Unsigned: a digest whose top bit is set is still a positive number.
        var m = new BigInteger(SHA256.digest(message.getBytes()), isUnsigned: true, isBigEndian: true);
        var token = new OctetsStream();
        token.marshal(toByteArray(encrypt(m))).marshal(passphrase);
        return TokenPrefix + Encoding.ASCII.GetString(Base64Encode.transform(token.getBytes()));
    }

    /// <summary>The raw RSA private operation on <paramref name="m"/>, without padding.</summary>
    internal BigInteger encrypt(BigInteger m)
    {
        if (coef.IsZero)
            return BigInteger.ModPow(m, d, n);
        // Garner's recombination of the two half-size powers.
        var a = BigInteger.ModPow(m % p, exp1, p);
        var b = BigInteger.ModPow(m % q, exp2, q);
        var h = (a - b) * coef % p;
        // The remainder of a negative number keeps its sign; the residue must lie in [0, p).
        if (h.Sign < 0)
            h += p;
        return h * q + b;
    }
}

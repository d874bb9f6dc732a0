using System.Numerics;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using morvel.codec;
using morvel.endpoint.switcherendpoint;

namespace morvel.peer;

public sealed partial class PeerSession
{
    private const string KeyBundlePlatflag = "mvk";
    private const string TokenPrefix = "MVK0";

    /// <summary>The passphrase a passed key-bundle login carried in its token; none before.</summary>
    /// <remarks>A secret: kept for the server's own use, never logged.</remarks>
    public byte[]? mvkPassphrase { get; private set; }

    // "mvk", then ":" and a sub-id and ";" and cache keys when present.
    private static bool IsKeyBundleLogin(SessionLoginByToken l)
    {
        var platflag = l.platflag.AsSpan();
        int end = platflag.IndexOfAny(':', ';');
        return (end < 0 ? platflag : platflag[..end]).SequenceEqual(KeyBundlePlatflag);
    }

    // The user name is a trusted chain in Base64; the token "MVK0" + Base64 of exactly a byte string s and the
    // passphrase octets, with s^e mod n the SHA-256 digest of this connection's shared secret. Anything else,
    // bad Base64 and certificates that do not parse included, is the configured refusal.
    private (int, int) CheckKeyBundle(SessionLoginByToken l)
    {
        var passphrase = VerifyKeyBundle(l.username, l.token, System.Security.Cryptography.SHA256.HashData(_sharedSecret));
        if (passphrase is null)
            return (_options.refuseSource, _options.refuseCode);
        mvkPassphrase = passphrase;
        return (0, 0);
    }

    // The passphrase of a token that signs the digest under a trusted chain; none when anything does not hold.
    private byte[]? VerifyKeyBundle(string username, string tokenText, byte[] digest)
    {
        try
        {
            var chain = FromBase64(username);
            if (chain is null || !_options.isTrustedChain(chain))
                return null;
            if (!tokenText.StartsWith(TokenPrefix, StringComparison.Ordinal) || FromBase64(tokenText[TokenPrefix.Length..]) is not { } token)
                return null;
            var stream = OctetsStream.wrap(new Octets(token));
            var s = new BigInteger(stream.unmarshal_bytes(), isUnsigned: false, isBigEndian: true);
            var passphrase = stream.unmarshal_bytes();
            if (stream.remain() != 0)
                return null;

            using var certificate = X509CertificateLoader.LoadCertificate(chain);
            using var key = certificate.GetRSAPublicKey();
            if (key is null)
                return null;
            var p = key.ExportParameters(includePrivateParameters: false);
            var n = new BigInteger(p.Modulus, isUnsigned: true, isBigEndian: true);
            var e = new BigInteger(p.Exponent, isUnsigned: true, isBigEndian: true);
            var m = new BigInteger(digest, isUnsigned: true, isBigEndian: true);
            return s.Sign < 0 || s >= n || BigInteger.ModPow(s, e, n) != m ? null : passphrase;
        }
        catch (Exception e) when (e is MarshalException or ArgumentException or CryptographicException)
        {
            return null;
        }
    }

    private static byte[]? FromBase64(string text)
    {
        var bytes = new byte[text.Length / 4 * 3 + 3];
        return Convert.TryFromBase64String(text, bytes, out int n) && n > 0 ? bytes[..n] : null;
    }
}

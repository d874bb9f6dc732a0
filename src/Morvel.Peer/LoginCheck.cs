using System.Numerics;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using morvel.codec;
using morvel.endpoint.switcherendpoint;

namespace morvel.peer;

/// <summary>The server's check of a login, the same over TCP and WebSocket: the options' own check, an invite
/// code the server issued, a key-bundle login's signature, or the account table.</summary>
internal static class LoginCheck
{
    private const string KeyBundlePlatflag = "mvk";
    private const string TokenPrefix = "MVK0";
    private const string InvitePlatflag = "invite";

    /// <summary>(0, 0) for a login that passes, else the refusal; a passed key-bundle login gives its passphrase.</summary>
    /// <param name="sharedSecret">The connection's key-exchange secret in its minimal big-endian bytes; a key-bundle login signs it.</param>
    public static (int source, int code) check(PeerOptions options, SessionLoginByToken l, byte[] sharedSecret, out byte[]? passphrase)
    {
        passphrase = null;
        if (options.checkLogin is { } own)
            return own(l);
        if (l.platflag == InvitePlatflag)
            return options.isIssuedInvite(l.username) ? (0, 0) : (options.refuseSource, defines.ErrorCodes.OSKRY_SERVICE_INVALID_INVITE);
        return IsKeyBundleLogin(l) ? CheckKeyBundle(options, l, sharedSecret, out passphrase) : CheckAccount(options, l);
    }

    private static (int, int) CheckAccount(PeerOptions options, SessionLoginByToken l)
    {
        if (options.accounts.Count == 0)
            return (0, 0);
        return options.accounts.TryGetValue(l.username, out var token) && token == l.token
            ? (0, 0)
            : (options.refuseSource, options.refuseCode);
    }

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
    private static (int, int) CheckKeyBundle(PeerOptions options, SessionLoginByToken l, byte[] sharedSecret, out byte[]? passphrase)
    {
        passphrase = verifyKeyBundle(options, l.username, l.token, System.Security.Cryptography.SHA256.HashData(sharedSecret));
        return passphrase is null ? (options.refuseSource, options.refuseCode) : (0, 0);
    }

    /// <summary>The passphrase a key-bundle token carries when it signs <paramref name="digest"/> under a trusted
    /// chain (<paramref name="username"/>, in Base64); none when anything does not hold.</summary>
    internal static byte[]? verifyKeyBundle(PeerOptions options, string username, string tokenText, byte[] digest)
    {
        try
        {
            var chain = FromBase64(username);
            if (chain is null || !options.isTrustedChain(chain))
                return null;
            if (!tokenText.StartsWith(TokenPrefix, StringComparison.Ordinal) || FromBase64(tokenText[TokenPrefix.Length..]) is not { } token)
                return null;
            var stream = OctetsStream.wrap(new Octets(token));
            var s = new BigInteger(stream.unmarshal_bytes(), isUnsigned: false, isBigEndian: true);
            var carried = stream.unmarshal_bytes();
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
            return s.Sign < 0 || s >= n || BigInteger.ModPow(s, e, n) != m ? null : carried;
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

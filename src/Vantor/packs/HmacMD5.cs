using System.Security.Cryptography;
using System.Text;

namespace VantorLib.Hash;

/// <summary>HMAC-MD5 (RFC 2104) of texts.</summary>
public static class HmacMD5
{
    /// <summary>Lower-case hex HMAC-MD5 of a text's UTF-8 bytes under the key's UTF-8 bytes.</summary>
    public static string HmacMD5String(string text, string key) =>
        MD5.Hex(HMACMD5.HashData(Encoding.UTF8.GetBytes(key), Encoding.UTF8.GetBytes(text)));
}

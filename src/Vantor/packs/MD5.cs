using System.Text;
using Digest = System.Security.Cryptography.MD5;

namespace VantorLib.Hash;

/// <summary>MD5 (RFC 1321) of files, streams and texts.</summary>
public static class MD5
{
    /// <summary>Lower-case hex MD5 of a file's bytes.</summary>
    public static string MD5File(string path) => Hex(MD5File_Byte(path));

    /// <summary>The 16-byte MD5 of a file's bytes.</summary>
    public static byte[] MD5File_Byte(string path)
    {
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        return Digest.HashData(file);
    }

    /// <summary>The 16-byte MD5 of a stream from its position to its end; the position is left at the end.</summary>
    public static byte[] MD5File_Stream(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        return Digest.HashData(stream);
    }

    /// <summary>Lower-case hex MD5 of a text's UTF-8 bytes.</summary>
    public static string MD5String(string text) => Hex(Digest.HashData(Encoding.UTF8.GetBytes(text)));

    internal static string Hex(byte[] bytes) => Convert.ToHexStringLower(bytes);
}

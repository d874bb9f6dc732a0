namespace VantorLib.KPF;

/// <summary>MD5 helpers for the scripts and the pack writer; forwards to <see cref="VantorLib.Hash.MD5"/>.</summary>
public static class HashHelper
{
    public static string FileMD5(string path) => VantorLib.Hash.MD5.MD5File(path);

    public static byte[] FileMD5Bytes(string path) => VantorLib.Hash.MD5.MD5File_Byte(path);

    /// <summary>The MD5 of the stream from its position to its end; the position is left at the end.</summary>
    public static byte[] FileStreamMD5Bytes(Stream stream) => VantorLib.Hash.MD5.MD5File_Stream(stream);

    public static string StringMD5(string text) => VantorLib.Hash.MD5.MD5String(text);

    public static string StringHmacMD5(string text, string key) => VantorLib.Hash.HmacMD5.HmacMD5String(text, key);

    /// <summary>Lower-case hex, two digits per byte, no separators.</summary>
    public static string hashBytesToString(byte[] bytes) => VantorLib.Hash.MD5.Hex(bytes);
}

using System.Buffers.Binary;
using System.Text;

namespace morvel.util;

/// <summary>The head of an HTTP cache file, before the body.</summary>
/// <remarks>
/// Layout (64 bytes, then the body as received):
/// <code>
/// offset size  content
///      0    4  int32 LE: total length of the file; 0 while the body is written
///      4    1  n: length of the tag, 0..59
///      5    n  tag, UTF-8: charset web name, one space, the ETag as sent (may be empty)
///  5 + n      filler up to 64, ignored
/// </code>
/// A file is valid only when the length field equals the file's length.
/// </remarks>
internal static class HttpCacheHead
{
    public const int Size = 64;
    public const int LengthOffset = 0;
    public const int TagLengthOffset = 4;
    public const int TagOffset = 5;
    public const int MaxTagLength = Size - TagOffset;

    /// <summary>Fills <paramref name="head"/> with length 0 and the tag; false when the tag does not fit.</summary>
    public static bool TryWrite(Span<byte> head, string charsetName, string etag)
    {
        head[..Size].Clear();
        var tag = charsetName + " " + etag;
        if (Encoding.UTF8.GetByteCount(tag) > MaxTagLength)
            return false;
        var n = Encoding.UTF8.GetBytes(tag, head.Slice(TagOffset, MaxTagLength));
        head[TagLengthOffset] = (byte)n;
        return true;
    }

    /// <summary>Reads the tag of a head of which <paramref name="read"/> bytes were read from a file of
    /// <paramref name="fileLength"/> bytes; false when the head is not one of a complete file.</summary>
    public static bool TryRead(ReadOnlySpan<byte> head, int read, long fileLength, out string charsetName, out string etag)
    {
        charsetName = etag = "";
        if (read < Size || fileLength < Size)
            return false;
        if (BinaryPrimitives.ReadInt32LittleEndian(head[LengthOffset..]) != fileLength)
            return false;
        int n = head[TagLengthOffset];
        if (n > MaxTagLength)
            return false;
        var tag = Encoding.UTF8.GetString(head.Slice(TagOffset, n));
        var space = tag.IndexOf(' ');
        if (space < 0)
            return false;
        charsetName = tag[..space];
        etag = tag[(space + 1)..];
        return true;
    }

    public static void WriteLength(Span<byte> head, int length) => BinaryPrimitives.WriteInt32LittleEndian(head[LengthOffset..], length);
}

/*
 * Packs a resource header and a content hash back to back into one fixed-size record. Marshal and
 * UnMarshal move the record through a stack buffer, while Write and Read lay it out in a caller's
 * span.
 */
namespace VantorLib.KPF;

/// <summary>One record of the lookup table: a resource header and the MD5 of its content, 40 bytes.</summary>
public class LookupEntry : IMarshal
{
    public const int SLen = ShortResourceHeader.SLen + FileHash.HASH_SIZE;

    public ShortResourceHeader Resource { get; set; } = new();

    public byte[] Hash { get; set; } = new byte[FileHash.HASH_SIZE];

    public void Marshal(BinaryWriter writer)
    {
        Span<byte> buffer = stackalloc byte[SLen];
        Write(buffer);
        writer.Write(buffer);
    }

    public void UnMarshal(BinaryReader reader)
    {
        Span<byte> buffer = stackalloc byte[SLen];
        KPFUtil.ReadExactly(reader, buffer);
        Read(buffer);
    }

    internal void Write(Span<byte> destination)
    {
        Resource.Write(destination);
        // A hash shorter than HASH_SIZE throws here; a longer one is cut.
        Hash.AsSpan(0, FileHash.HASH_SIZE).CopyTo(destination[ShortResourceHeader.SLen..]);
    }

    internal void Read(ReadOnlySpan<byte> source)
    {
        Resource.Read(source);
        // Copied because UnMarshal's stack buffer ends with that call.
        Hash = source.Slice(ShortResourceHeader.SLen, FileHash.HASH_SIZE).ToArray();
    }
}

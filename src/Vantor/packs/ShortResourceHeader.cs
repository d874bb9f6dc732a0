/*
 * Converts a resource's location, sizes and flags to and from a fixed little-endian layout.
 * Marshal and UnMarshal pass all 24 bytes through a stack buffer; Write and Read do the packing
 * and also serve LookupEntry, which puts its hash right after this header. Both sides share the
 * offset constants and the length mask, so a layout change must reach both.
 */
using System.Buffers.Binary;

namespace VantorLib.KPF;

/// <summary>Where a resource's stored bytes lie and how large they are, 24 bytes.</summary>
/// <remarks>
/// | offset | size | field |
/// |---|---|---|
/// | 0 | 8 | low 56 bits <c>CompressedSize</c>, top 8 bits <c>Flags</c> |
/// | 8 | 8 | <c>FileOffset</c> |
/// | 16 | 8 | <c>OriginalSize</c> |
/// </remarks>
public class ShortResourceHeader : IMarshal
{
    public const int SLen = 24;
    public const ulong RESHDR_LEN_MASK = 0x00FFFFFFFFFFFFFF;

    private const int SizeAndFlagsOffset = 0;
    private const int FileOffsetOffset = 8;
    private const int OriginalSizeOffset = 16;

    public ResourceHeaderFlags Flags { get; set; }

    public ulong CompressedSize { get; set; }

    public ulong FileOffset { get; set; }

    public ulong OriginalSize { get; set; }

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
        // Flags COMPRESSED (4) with size 0x1234 gives 0x0400000000001234. The mask keeps a size of
        // 2^56 or more from spilling into the flags, but its upper bits are lost silently.
        var first = (CompressedSize & RESHDR_LEN_MASK) | ((ulong)Flags << 56);
        BinaryPrimitives.WriteUInt64LittleEndian(destination[SizeAndFlagsOffset..], first);
        BinaryPrimitives.WriteUInt64LittleEndian(destination[FileOffsetOffset..], FileOffset);
        BinaryPrimitives.WriteUInt64LittleEndian(destination[OriginalSizeOffset..], OriginalSize);
    }

    internal void Read(ReadOnlySpan<byte> source)
    {
        var first = BinaryPrimitives.ReadUInt64LittleEndian(source[SizeAndFlagsOffset..]);
        // The unsigned shift leaves just the top byte, so flag bits without a name survive a read
        // and a later write.
        Flags = (ResourceHeaderFlags)(first >> 56);
        CompressedSize = first & RESHDR_LEN_MASK;
        FileOffset = BinaryPrimitives.ReadUInt64LittleEndian(source[FileOffsetOffset..]);
        OriginalSize = BinaryPrimitives.ReadUInt64LittleEndian(source[OriginalSizeOffset..]);
    }

    internal bool IsCompressed => (Flags & ResourceHeaderFlags.RESHDR_COMPRESSED) != 0;
}

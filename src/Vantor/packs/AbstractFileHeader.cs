using System.Text;

namespace VantorLib.KPF;

/// <summary>The 128-byte head of a pack.</summary>
/// <remarks>
/// | offset | size | field |
/// |---|---|---|
/// | 0 | 8 | <c>Tag</c>, UTF-8, zero padded |
/// | 8 | 4 | <c>HeaderSize</c> |
/// | 12 | 4 | <c>Version</c> |
/// | 16 | 4 | <c>Flags</c> |
/// | 20 | 24 | <c>OffsetTableHeader</c> |
/// | 44 | 24 | <c>JsonDataHeader</c> (unused) |
/// | 68 | 60 | reserved |
/// </remarks>
public abstract class AbstractFileHeader : IMarshal
{
    public const int ReservedLen = 60;
    public const int SLen = ReservedLen + 68;

    internal const int TagLen = 8;

    public string Tag { get; set; } = string.Empty;

    public uint HeaderSize { get; set; }

    public uint Version { get; set; }

    public HeaderFlags Flags { get; set; }

    public ShortResourceHeader OffsetTableHeader { get; set; } = new();

    public ShortResourceHeader JsonDataHeader { get; set; } = new();

    public virtual void Marshal(BinaryWriter writer)
    {
        Tag = TAG_String();
        HeaderSize = SLen;
        Version = 1;
        var start = writer.BaseStream.Position;
        var tag = Encoding.UTF8.GetBytes(Tag);
        writer.Write(tag);
        if (tag.Length < TagLen)
            writer.Seek((int)(start + TagLen), SeekOrigin.Begin);
        writer.Write(HeaderSize);
        writer.Write(Version);
        writer.Write((uint)Flags);
        OffsetTableHeader.Marshal(writer);
        JsonDataHeader.Marshal(writer);
        // Written as zeros rather than skipped, so a header alone is still 128 bytes long.
        writer.Write(stackalloc byte[ReservedLen]);
    }

    public virtual void UnMarshal(BinaryReader reader)
    {
        Span<byte> tag = stackalloc byte[TagLen];
        KPFUtil.ReadExactly(reader, tag);
        Tag = Encoding.UTF8.GetString(tag);
        HeaderSize = reader.ReadUInt32();
        Version = reader.ReadUInt32();
        Flags = (HeaderFlags)reader.ReadUInt32();
        OffsetTableHeader.UnMarshal(reader);
        JsonDataHeader.UnMarshal(reader);
        reader.BaseStream.Seek(ReservedLen, SeekOrigin.Current);
    }

    /// <summary>The tag of the concrete header kind.</summary>
    public abstract string TAG_String();
}

using System.Buffers.Binary;
using System.Text;

namespace VantorLib.KPF;

/// <summary>One file or directory of a pack's directory metadata: 62 bytes and the name.</summary>
/// <remarks>
/// | offset | size | field |
/// |---|---|---|
/// | 0 | 8 | <c>Length</c> (62 + name bytes) |
/// | 8 | 4 | <c>Attributes</c> (0x10 directory) |
/// | 12 | 8 | <c>SubdirOffset</c> (child list in the metadata, 0 none) |
/// | 20 | 8 | <c>CreationTime</c> (Unix ms, UTC) |
/// | 28 | 8 | <c>LastAccessTime</c> |
/// | 36 | 8 | <c>LastWriteTime</c> |
/// | 44 | 16 | <c>Hash</c> (MD5 of the content, zero for directories) |
/// | 60 | 2 | <c>FileNameLength</c> |
/// | 62 | n | name, UTF-8 |
/// A list of entries ends with a u64 of zero in place of a <c>Length</c>.
/// </remarks>
public class DirectoryEntry : IMarshal
{
    public const int SLen = FileHash.HASH_SIZE + 46;

    internal const uint DirectoryAttribute = 0x10;

    private string _fileName = string.Empty;

    public ulong Length { get; set; } = SLen;

    public uint Attributes { get; set; }

    public ulong SubdirOffset { get; set; }

    public ulong CreationTime { get; set; }

    public ulong LastAccessTime { get; set; }

    public ulong LastWriteTime { get; set; }

    public byte[] Hash { get; set; } = new byte[FileHash.HASH_SIZE];

    public ushort FileNameLength { get; set; }

    /// <summary>The entry's own name; setting it also sets <see cref="FileNameLength"/> and <see cref="Length"/>.</summary>
    public string FileName
    {
        get => _fileName;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            var count = Encoding.UTF8.GetByteCount(value);
            if (count > ushort.MaxValue)
                throw new ArgumentException("File name too long for a KPF entry: " + value, nameof(value));
            _fileName = value;
            FileNameLength = (ushort)count;
            Length = (ulong)(SLen + count);
        }
    }

    /// <summary>The name that wildcard searches match: a name without "." gets one appended.</summary>
    public string SearchName => _fileName.Contains('.') ? _fileName : _fileName + ".";

    internal bool IsDirectory => (Attributes & DirectoryAttribute) != 0;

    public void Marshal(BinaryWriter writer)
    {
        writer.Write(Length);
        writer.Write(Attributes);
        writer.Write(SubdirOffset);
        writer.Write(CreationTime);
        writer.Write(LastAccessTime);
        writer.Write(LastWriteTime);
        writer.Write(Hash, 0, FileHash.HASH_SIZE);
        writer.Write(FileNameLength);
        writer.Write(Encoding.UTF8.GetBytes(_fileName));
    }

    public void UnMarshal(BinaryReader reader) => ReadAfterLength(reader, reader.ReadUInt64());

    /// <summary>Reads the next entry of a list, or nothing at the list's terminating zero.</summary>
    public static DirectoryEntry? ReadFrom(BinaryReader reader)
    {
        var length = reader.ReadUInt64();
        if (length == 0)
            return null;
        var entry = new DirectoryEntry();
        entry.ReadAfterLength(reader, length);
        return entry;
    }

    private void ReadAfterLength(BinaryReader reader, ulong length)
    {
        Span<byte> fixedPart = stackalloc byte[SLen - 8];
        KPFUtil.ReadExactly(reader, fixedPart);
        Attributes = BinaryPrimitives.ReadUInt32LittleEndian(fixedPart);
        SubdirOffset = BinaryPrimitives.ReadUInt64LittleEndian(fixedPart[4..]);
        CreationTime = BinaryPrimitives.ReadUInt64LittleEndian(fixedPart[12..]);
        LastAccessTime = BinaryPrimitives.ReadUInt64LittleEndian(fixedPart[20..]);
        LastWriteTime = BinaryPrimitives.ReadUInt64LittleEndian(fixedPart[28..]);
        Hash = fixedPart.Slice(36, FileHash.HASH_SIZE).ToArray();
        FileNameLength = BinaryPrimitives.ReadUInt16LittleEndian(fixedPart[52..]);
        Length = length;
        _fileName = KPFUtil.ReadUtf8(reader, FileNameLength);
    }
}

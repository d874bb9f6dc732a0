/*
 * Reads and writes the container that holds a bundle's named assets. ReadIndex checks the header,
 * walks the index with one cursor, and returns entries that point into the same bytes without
 * copying asset data. Write measures everything first, then fills a single array with two cursors,
 * one in the index and one in the data. A change to the entry layout has to be made in both
 * methods and in MinEntrySize.
 */
using System.Buffers.Binary;
using System.Text;

namespace Platform;

/// <summary>
/// The resource bundle container, all little-endian:
/// <code>
/// offset size  field
/// 0      4     magic "QBND"
/// 4      2     version (1)
/// 6      2     reserved (0)
/// 8      4     asset count
/// 12     4     index size in bytes
/// 16     ...   index: per asset kind (1), name length (2), UTF-8 name, data offset from file start (8), data length (4)
/// ...          asset data
/// </code>
/// </summary>
internal static class BundleFormat
{
    public const int HeaderSize = 16;
    public const ushort Version = 1;
    public const int MaxAssets = 1 << 20;
    private const int MaxNameBytes = 4096;

    // Kind, name length, a one-byte name, offset and length.
    private const int MinEntrySize = 1 + 2 + 1 + 8 + 4;

    public static ReadOnlySpan<byte> Magic => "QBND"u8;

    /// <summary>
    /// Entries from ReadIndex have Offset and Length inside the bytes that were read; AssetBundle
    /// relies on this when it casts Offset to int and slices.
    /// </summary>
    public readonly record struct Entry(AssetKind Kind, string Name, long Offset, int Length);

    /// <summary>Reads and checks the index; every failure is an <see cref="InvalidDataException"/> saying what is wrong.</summary>
    public static Entry[] ReadIndex(ReadOnlySpan<byte> data)
    {
        // The length test comes first, so the slice and the fixed header reads below cannot run
        // past the end.
        if (data.Length < HeaderSize || !data[..4].SequenceEqual(Magic))
            throw new InvalidDataException("not a resource bundle (bad magic)");
        var version = BinaryPrimitives.ReadUInt16LittleEndian(data[4..]);
        if (version != Version)
            throw new InvalidDataException($"unsupported resource bundle version {version}");
        var count = BinaryPrimitives.ReadUInt32LittleEndian(data[8..]);
        var indexSize = BinaryPrimitives.ReadUInt32LittleEndian(data[12..]);
        // This bound also ensures that indexSize fits the int cast used for the slice below.
        if (count > MaxAssets || indexSize > data.Length - HeaderSize)
            throw new InvalidDataException("resource bundle index is larger than the file");
        // Checked before the entry array is made, so a small file cannot ask for a large one.
        if (count > indexSize / MinEntrySize)
            throw new InvalidDataException($"resource bundle index of {indexSize} bytes cannot hold {count} entries");
        var index = data.Slice(HeaderSize, (int)indexSize);
        var entries = new Entry[count];
        var names = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        var pos = 0;
        for (var i = 0; i < count; i++)
        {
            // Three bytes cover the kind and the name length, which must be read before the size
            // of the rest is known.
            if (index.Length - pos < 3)
                throw new InvalidDataException($"resource bundle index ends inside entry {i}");
            var kind = (AssetKind)index[pos];
            var nameLength = BinaryPrimitives.ReadUInt16LittleEndian(index[(pos + 1)..]);
            pos += 3;
            // The 12 is the data offset (8) and data length (4) after the name, so this one test
            // covers the remaining reads of the entry.
            if (nameLength == 0 || nameLength > MaxNameBytes || index.Length - pos < nameLength + 12)
                throw new InvalidDataException($"resource bundle index ends inside entry {i}");
            string name;
            try
            {
                // The second argument makes invalid bytes throw; by default they would silently
                // turn into replacement characters.
                name = new UTF8Encoding(false, true).GetString(index.Slice(pos, nameLength));
            }
            catch (DecoderFallbackException)
            {
                throw new InvalidDataException($"resource bundle entry {i} has a name that is not UTF-8");
            }
            pos += nameLength;
            var offset = BinaryPrimitives.ReadInt64LittleEndian(index[pos..]);
            var length = BinaryPrimitives.ReadInt32LittleEndian(index[(pos + 8)..]);
            pos += 12;
            if (!Enum.IsDefined(kind))
                throw new InvalidDataException($"resource bundle entry '{name}' has unknown kind {(byte)kind}");
            // Data may not overlap the header or index. Subtracting the length, instead of adding
            // it to the offset, keeps a huge offset from overflowing and passing. In a 100-byte
            // file, a length of 30 allows offsets up to 70.
            if (offset < HeaderSize + indexSize || length < 0 || offset > data.Length - (long)length)
                throw new InvalidDataException($"resource bundle entry '{name}' lies outside the file");
            // The set ignores case, as AssetBundle's lookup does; there, names differing only in
            // case would collide.
            if (!names.Add(name))
                throw new InvalidDataException($"resource bundle holds '{name}' twice");
            entries[i] = new Entry(kind, name, offset, length);
        }
        return entries;
    }

    public static byte[] Write(IReadOnlyList<(AssetKind Kind, string Name, byte[] Data)> assets)
    {
        var indexSize = 0;
        foreach (var a in assets)
            indexSize += 3 + Encoding.UTF8.GetByteCount(a.Name) + 12;
        // A long, so that several large assets add up without wrapping before the total is tested.
        long dataSize = 0;
        foreach (var a in assets)
            dataSize += a.Data.Length;
        var total = HeaderSize + indexSize + dataSize;
        if (total > Array.MaxLength)
            throw new InvalidOperationException("resource bundle too large");
        // A new array is all zeros, so the reserved field at offset 6 needs no write.
        var output = new byte[total];
        Magic.CopyTo(output);
        BinaryPrimitives.WriteUInt16LittleEndian(output.AsSpan(4), Version);
        BinaryPrimitives.WriteUInt32LittleEndian(output.AsSpan(8), (uint)assets.Count);
        BinaryPrimitives.WriteUInt32LittleEndian(output.AsSpan(12), (uint)indexSize);
        var pos = HeaderSize;
        // Asset data follows the index directly. One asset with a one-byte name has a 16-byte
        // index, so its data starts at 32.
        long dataPos = HeaderSize + indexSize;
        foreach (var (kind, name, data) in assets)
        {
            var nameBytes = Encoding.UTF8.GetBytes(name);
            // The upper limit is the one ReadIndex enforces, and it keeps the ushort cast below
            // from losing bits.
            if (nameBytes.Length is 0 or > MaxNameBytes)
                throw new ArgumentException($"asset name '{name}' must be 1 to {MaxNameBytes} bytes");
            output[pos] = (byte)kind;
            BinaryPrimitives.WriteUInt16LittleEndian(output.AsSpan(pos + 1), (ushort)nameBytes.Length);
            nameBytes.CopyTo(output, pos + 3);
            pos += 3 + nameBytes.Length;
            BinaryPrimitives.WriteInt64LittleEndian(output.AsSpan(pos), dataPos);
            BinaryPrimitives.WriteInt32LittleEndian(output.AsSpan(pos + 8), data.Length);
            pos += 12;
            // Data is laid end to end in index order, so dataPos always matches the offset just
            // written for this entry.
            data.CopyTo(output, dataPos);
            dataPos += data.Length;
        }
        return output;
    }
}

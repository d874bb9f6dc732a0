using System.Buffers.Binary;
using System.Diagnostics.CodeAnalysis;
using System.Text;

namespace VantorLib.IO;

/// <summary>
/// The central directory of a ZIP archive, read from its end records (ZIP64 where present), with the
/// file offset of an entry's data found from its local header. Only what serving stored entries in
/// place needs: names, methods, lengths and offsets; no decompression.
/// </summary>
/// <remarks>
/// Archive bytes are outside input: every offset and length is checked against the file before it
/// is followed, and a damaged archive raises <see cref="InvalidDataException"/>. Not thread-safe;
/// the stream is not owned.
/// </remarks>
internal sealed class ZipCentralDirectory
{
    // End of central directory record (22 bytes + comment):
    //   0 signature 0x06054b50 | 4 disk | 6 disk of directory | 8 entries on disk | 10 entries
    //  12 directory size | 16 directory offset | 20 comment length | 22 comment
    private const uint EocdSignature = 0x06054b50;
    private const int EocdLength = 22;
    private const int EocdDisk = 4, EocdDirectoryDisk = 6, EocdEntries = 10, EocdSize = 12, EocdOffset = 16, EocdCommentLength = 20;
    private const int MaxCommentLength = ushort.MaxValue;

    // ZIP64 end of central directory locator (20 bytes), right before the end record:
    //   0 signature 0x07064b50 | 4 disk of the ZIP64 record | 8 ZIP64 record offset | 16 disk count
    private const uint LocatorSignature = 0x07064b50;
    private const int LocatorLength = 20;
    private const int LocatorRecordOffset = 8;

    // ZIP64 end of central directory record (56 bytes + extensible data):
    //   0 signature 0x06064b50 | 4 record size | 12 version made | 14 version needed | 16 disk
    //  20 disk of directory | 24 entries on disk | 32 entries | 40 directory size | 48 directory offset
    private const uint Zip64EocdSignature = 0x06064b50;
    private const int Zip64EocdLength = 56;
    private const int Zip64Disk = 16, Zip64DirectoryDisk = 20, Zip64Entries = 32, Zip64Size = 40, Zip64Offset = 48;

    // Central directory file header (46 bytes + name + extra + comment):
    //   0 signature 0x02014b50 | 4 version made | 6 version needed | 8 flags | 10 method | 12 time
    //  14 date | 16 crc-32 | 20 compressed size | 24 uncompressed size | 28 name length
    //  30 extra length | 32 comment length | 34 disk start | 36 internal attributes
    //  38 external attributes | 42 local header offset | 46 name
    private const uint CentralSignature = 0x02014b50;
    private const int CentralLength = 46;
    private const int CentralFlags = 8, CentralMethod = 10, CentralCompressed = 20, CentralUncompressed = 24;
    private const int CentralNameLength = 28, CentralExtraLength = 30, CentralCommentLength = 32, CentralDiskStart = 34;
    private const int CentralLocalOffset = 42;

    // Local file header (30 bytes + name + extra), followed by the entry's data:
    //   0 signature 0x04034b50 | 4 version needed | 6 flags | 8 method | 10 time | 12 date
    //  14 crc-32 | 18 compressed size | 22 uncompressed size | 26 name length | 28 extra length
    private const uint LocalSignature = 0x04034b50;
    private const int LocalLength = 30;
    private const int LocalNameLength = 26, LocalExtraLength = 28;

    // Extra field block: 0 header id | 2 data size | 4 data. The ZIP64 block (id 1) holds, in this
    // order and only for the fields saturated in the header: uncompressed size, compressed size,
    // local header offset (8 bytes each), disk start (4 bytes).
    private const ushort Zip64ExtraId = 0x0001;

    private const ushort FlagEncrypted = 0x0001;

    private readonly Stream _stream;
    private readonly long _length;
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);

    /// <summary>One entry as the central directory describes it.</summary>
    internal readonly record struct Entry(string Name, ushort Method, ushort Flags, long CompressedSize, long UncompressedSize, long LocalHeaderOffset)
    {
        public bool IsEncrypted => (Flags & FlagEncrypted) != 0;
    }

    /// <summary>Reads the directory of the archive held by <paramref name="stream"/>.</summary>
    /// <exception cref="InvalidDataException">The stream is not a ZIP archive, or a damaged one.</exception>
    public ZipCentralDirectory(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        if (!stream.CanRead || !stream.CanSeek)
            throw new ArgumentException("A ZIP archive needs a readable, seekable stream", nameof(stream));
        _stream = stream;
        _length = stream.Length;
        ReadDirectory();
    }

    public int Count => _entries.Count;

    /// <summary>The entry of exactly this name (letter case counts).</summary>
    public bool TryGetEntry(string name, out Entry entry) => _entries.TryGetValue(name, out entry);

    /// <summary>The file offset of an entry's data: after its local header's own name and extra field.</summary>
    /// <exception cref="InvalidDataException">The local header is missing or the data runs past the archive's end.</exception>
    public long GetDataOffset(in Entry entry)
    {
        Span<byte> local = stackalloc byte[LocalLength];
        if (entry.LocalHeaderOffset > _length - LocalLength)
            Fail("the local header of \"" + entry.Name + "\" lies beyond the end of the archive");
        ReadAt(entry.LocalHeaderOffset, local);
        if (BinaryPrimitives.ReadUInt32LittleEndian(local) != LocalSignature)
            Fail("the local header of \"" + entry.Name + "\" is missing");
        var data = entry.LocalHeaderOffset + LocalLength
            + BinaryPrimitives.ReadUInt16LittleEndian(local[LocalNameLength..])
            + BinaryPrimitives.ReadUInt16LittleEndian(local[LocalExtraLength..]);
        if (data > _length || entry.CompressedSize > _length - data)
            Fail("the data of \"" + entry.Name + "\" runs past the end of the archive");
        return data;
    }

    private void ReadDirectory()
    {
        if (_length < EocdLength)
            Fail("too short for an end of central directory record");

        // The end record sits in the last 22 bytes plus at most a 64 KiB comment; the ZIP64
        // locator, when present, right before it.
        var tailLength = (int)Math.Min(_length, EocdLength + MaxCommentLength + LocatorLength);
        var tailStart = _length - tailLength;
        var tail = new byte[tailLength];
        ReadAt(tailStart, tail);
        var eocd = FindEndRecord(tail);
        if (eocd < 0)
            Fail("no end of central directory record");
        var record = tail.AsSpan(eocd, EocdLength);
        var eocdPosition = tailStart + eocd;

        var disk = BinaryPrimitives.ReadUInt16LittleEndian(record[EocdDisk..]);
        var directoryDisk = BinaryPrimitives.ReadUInt16LittleEndian(record[EocdDirectoryDisk..]);
        long count = BinaryPrimitives.ReadUInt16LittleEndian(record[EocdEntries..]);
        long size = BinaryPrimitives.ReadUInt32LittleEndian(record[EocdSize..]);
        long offset = BinaryPrimitives.ReadUInt32LittleEndian(record[EocdOffset..]);
        var directoryEnd = eocdPosition;

        if (eocd >= LocatorLength && BinaryPrimitives.ReadUInt32LittleEndian(tail.AsSpan(eocd - LocatorLength)) == LocatorSignature)
        {
            var locatorPosition = eocdPosition - LocatorLength;
            var zip64Position = BinaryPrimitives.ReadUInt64LittleEndian(tail.AsSpan(eocd - LocatorLength + LocatorRecordOffset));
            if (locatorPosition < Zip64EocdLength || zip64Position > (ulong)(locatorPosition - Zip64EocdLength))
                Fail("the ZIP64 end of central directory record lies outside the archive");
            Span<byte> zip64 = stackalloc byte[Zip64EocdLength];
            ReadAt((long)zip64Position, zip64);
            if (BinaryPrimitives.ReadUInt32LittleEndian(zip64) != Zip64EocdSignature)
                Fail("the ZIP64 end of central directory record is missing");
            if (BinaryPrimitives.ReadUInt32LittleEndian(zip64[Zip64Disk..]) != 0 || BinaryPrimitives.ReadUInt32LittleEndian(zip64[Zip64DirectoryDisk..]) != 0)
                Fail("split archives are not supported");
            // The 32-bit fields are the ones in force unless saturated.
            if (count == ushort.MaxValue)
                count = ToLength(BinaryPrimitives.ReadUInt64LittleEndian(zip64[Zip64Entries..]));
            if (size == uint.MaxValue)
                size = ToLength(BinaryPrimitives.ReadUInt64LittleEndian(zip64[Zip64Size..]));
            if (offset == uint.MaxValue)
                offset = ToLength(BinaryPrimitives.ReadUInt64LittleEndian(zip64[Zip64Offset..]));
            directoryEnd = (long)zip64Position;
        }
        else if (disk != 0 || directoryDisk != 0)
        {
            Fail("split archives are not supported");
        }

        if (offset > directoryEnd || size > directoryEnd - offset)
            Fail("the central directory lies outside the archive");
        if (size > Array.MaxLength)
            Fail("the central directory is too large");
        if (count > size / CentralLength)
            Fail("the central directory is shorter than its " + count + " entries");
        var directory = new byte[size];
        ReadAt(offset, directory);
        ParseEntries(directory, count);
    }

    private static int FindEndRecord(ReadOnlySpan<byte> tail)
    {
        // Searched from the end. A comment may itself hold the signature bytes, so a record whose
        // comment ends exactly at the end of the file is preferred; failing that, one that fits
        // (data appended after the archive).
        var fits = -1;
        for (var i = tail.Length - EocdLength; i >= 0; i--)
        {
            if (BinaryPrimitives.ReadUInt32LittleEndian(tail[i..]) != EocdSignature)
                continue;
            var end = i + EocdLength + BinaryPrimitives.ReadUInt16LittleEndian(tail[(i + EocdCommentLength)..]);
            if (end == tail.Length)
                return i;
            if (end < tail.Length && fits < 0)
                fits = i;
        }
        return fits;
    }

    private void ParseEntries(ReadOnlySpan<byte> directory, long count)
    {
        var at = 0;
        for (long n = 0; n < count; n++)
        {
            var rest = directory[at..];
            if (rest.Length < CentralLength || BinaryPrimitives.ReadUInt32LittleEndian(rest) != CentralSignature)
                Fail("central directory entry " + n + " is damaged");
            var nameLength = BinaryPrimitives.ReadUInt16LittleEndian(rest[CentralNameLength..]);
            var extraLength = BinaryPrimitives.ReadUInt16LittleEndian(rest[CentralExtraLength..]);
            var commentLength = BinaryPrimitives.ReadUInt16LittleEndian(rest[CentralCommentLength..]);
            var total = CentralLength + nameLength + extraLength + commentLength;
            if (total > rest.Length)
                Fail("central directory entry " + n + " runs past the end of the directory");

            var name = Encoding.UTF8.GetString(rest.Slice(CentralLength, nameLength));
            var extra = rest.Slice(CentralLength + nameLength, extraLength);
            long uncompressed = BinaryPrimitives.ReadUInt32LittleEndian(rest[CentralUncompressed..]);
            long compressed = BinaryPrimitives.ReadUInt32LittleEndian(rest[CentralCompressed..]);
            long local = BinaryPrimitives.ReadUInt32LittleEndian(rest[CentralLocalOffset..]);
            uint diskStart = BinaryPrimitives.ReadUInt16LittleEndian(rest[CentralDiskStart..]);
            if (uncompressed == uint.MaxValue || compressed == uint.MaxValue || local == uint.MaxValue || diskStart == ushort.MaxValue)
                ReadZip64Extra(extra, name, ref uncompressed, ref compressed, ref local, ref diskStart);
            if (diskStart != 0)
                Fail("split archives are not supported");

            var entry = new Entry(name,
                BinaryPrimitives.ReadUInt16LittleEndian(rest[CentralMethod..]),
                BinaryPrimitives.ReadUInt16LittleEndian(rest[CentralFlags..]),
                compressed, uncompressed, local);
            // The first of two equal names wins, as a reader walking the directory would find it.
            _entries.TryAdd(name, entry);
            at += total;
        }
    }

    private static void ReadZip64Extra(ReadOnlySpan<byte> extra, string name, ref long uncompressed, ref long compressed, ref long local, ref uint diskStart)
    {
        while (extra.Length >= 4)
        {
            var id = BinaryPrimitives.ReadUInt16LittleEndian(extra);
            var length = BinaryPrimitives.ReadUInt16LittleEndian(extra[2..]);
            if (length > extra.Length - 4)
                break;
            var data = extra.Slice(4, length);
            if (id == Zip64ExtraId)
            {
                if (uncompressed == uint.MaxValue)
                    uncompressed = TakeLength(ref data, name);
                if (compressed == uint.MaxValue)
                    compressed = TakeLength(ref data, name);
                if (local == uint.MaxValue)
                    local = TakeLength(ref data, name);
                if (diskStart == ushort.MaxValue)
                {
                    if (data.Length < 4)
                        Fail("the ZIP64 field of \"" + name + "\" is too short");
                    diskStart = BinaryPrimitives.ReadUInt32LittleEndian(data);
                }
                return;
            }
            extra = extra[(4 + length)..];
        }
        Fail("\"" + name + "\" needs a ZIP64 field and has none");
    }

    private static long TakeLength(ref ReadOnlySpan<byte> data, string name)
    {
        if (data.Length < 8)
            Fail("the ZIP64 field of \"" + name + "\" is too short");
        var value = ToLength(BinaryPrimitives.ReadUInt64LittleEndian(data));
        data = data[8..];
        return value;
    }

    private static long ToLength(ulong value)
    {
        if (value > long.MaxValue)
            Fail("a ZIP64 length or offset is out of range");
        return (long)value;
    }

    private void ReadAt(long position, Span<byte> destination)
    {
        _stream.Position = position;
        try
        {
            _stream.ReadExactly(destination);
        }
        catch (EndOfStreamException)
        {
            Fail("the archive ends early");
        }
    }

    [DoesNotReturn]
    private static void Fail(string why) => throw new InvalidDataException("Not a valid ZIP archive: " + why);
}

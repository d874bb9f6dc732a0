/*
 * Makes ZIP archives in memory and reads them back with .NET as an independent reference. Write
 * goes through ZipArchive for ordinary archives, while Build lays out every header itself so that
 * tests can choose extra fields, flags, methods, ZIP64 values and a prefix that .NET's writer
 * gives no control over. Build writes local headers with their data first, then the central
 * directory, then the end records, because each later part holds offsets and sizes known only once
 * the earlier ones are written.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Vantor.Tests.bundles;

/// <summary>ZIP archives for the archive reader's tests: through .NET's writer, or byte by byte with chosen fields.</summary>
internal static class TestZip
{
    public sealed record Item(string Name, byte[] Content, bool Compress = false);

    /// <summary>An archive written by <see cref="ZipArchive"/>: stored entries for uncompressed items.</summary>
    public static byte[] Write(IEnumerable<Item> items, string? comment = null)
    {
        var output = new MemoryStream();
        using (var zip = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var item in items)
            {
                var entry = zip.CreateEntry(item.Name, item.Compress ? CompressionLevel.Optimal : CompressionLevel.NoCompression);
                using var s = entry.Open();
                s.Write(item.Content);
            }
            if (comment is not null)
                zip.Comment = comment;
        }
        // The central directory is written when the ZipArchive is disposed, so the bytes may be
        // taken only after the block above.
        return output.ToArray();
    }

    public static void WriteFile(string path, IEnumerable<Item> items) => File.WriteAllBytes(path, Write(items));

    /// <summary>One entry of a hand-built archive.</summary>
    public sealed record Raw(string Name, byte[] Content)
    {
        /// <summary>
        /// Goes into the local header only. When its length differs from the central one, a reader
        /// finds the data only by using the local header's own lengths.
        /// </summary>
        public byte[] LocalExtra { get; init; } = [];
        public byte[] CentralExtra { get; init; } = [];
        /// <summary>Saturate the central header's sizes and offset and give them in a ZIP64 field.</summary>
        public bool Zip64Fields { get; init; }
        /// <summary>
        /// Written into both headers only; the content is stored as given, so a value other than 0
        /// does not compress it.
        /// </summary>
        public ushort Method { get; init; }
        public ushort Flags { get; init; }
    }

    /// <summary>A stored archive built field by field; <paramref name="zip64End"/> adds the ZIP64 end records.</summary>
    public static byte[] Build(IList<Raw> entries, bool zip64End = false, byte[]? prefix = null)
    {
        var o = new MemoryStream();
        // Offsets are taken from the stream position, so they count the prefix: with 10 prefix
        // bytes the first local header is recorded at 10.
        o.Write(prefix ?? []);
        var offsets = new List<long>();
        foreach (var e in entries)
        {
            offsets.Add(o.Position);
            var name = Encoding.UTF8.GetBytes(e.Name);
            // The fixed part of a local header is 30 bytes; fields not set below, such as time and
            // date, stay zero.
            var h = new byte[30];
            BinaryPrimitives.WriteUInt32LittleEndian(h, 0x04034b50);
            BinaryPrimitives.WriteUInt16LittleEndian(h.AsSpan(4), 20);
            BinaryPrimitives.WriteUInt16LittleEndian(h.AsSpan(6), e.Flags);
            BinaryPrimitives.WriteUInt16LittleEndian(h.AsSpan(8), e.Method);
            BinaryPrimitives.WriteUInt32LittleEndian(h.AsSpan(14), Crc32(e.Content));
            // Compressed and uncompressed size are equal because the content is written unchanged.
            BinaryPrimitives.WriteUInt32LittleEndian(h.AsSpan(18), (uint)e.Content.Length);
            BinaryPrimitives.WriteUInt32LittleEndian(h.AsSpan(22), (uint)e.Content.Length);
            BinaryPrimitives.WriteUInt16LittleEndian(h.AsSpan(26), (ushort)name.Length);
            BinaryPrimitives.WriteUInt16LittleEndian(h.AsSpan(28), (ushort)e.LocalExtra.Length);
            o.Write(h);
            o.Write(name);
            o.Write(e.LocalExtra);
            o.Write(e.Content);
        }
        var cdStart = o.Position;
        for (var i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            var name = Encoding.UTF8.GetBytes(e.Name);
            var extra = e.CentralExtra;
            if (e.Zip64Fields)
            {
                // The ZIP64 field has a 4-byte head (id 1, data length 24) and three 8-byte
                // values. Their order is fixed by the format: uncompressed size, compressed size,
                // local header offset.
                var z = new byte[4 + 24];
                BinaryPrimitives.WriteUInt16LittleEndian(z, 1);
                BinaryPrimitives.WriteUInt16LittleEndian(z.AsSpan(2), 24);
                BinaryPrimitives.WriteUInt64LittleEndian(z.AsSpan(4), (ulong)e.Content.Length);
                BinaryPrimitives.WriteUInt64LittleEndian(z.AsSpan(12), (ulong)e.Content.Length);
                BinaryPrimitives.WriteUInt64LittleEndian(z.AsSpan(20), (ulong)offsets[i]);
                // The ZIP64 field comes after the entry's own extra data, so a reader has to walk
                // over the earlier blocks to find it.
                extra = [.. extra, .. z];
            }
            var h = new byte[46];
            BinaryPrimitives.WriteUInt32LittleEndian(h, 0x02014b50);
            // Version 4.5 is the first that knows ZIP64; plain entries ask for 2.0.
            BinaryPrimitives.WriteUInt16LittleEndian(h.AsSpan(4), e.Zip64Fields ? (ushort)45 : (ushort)20);
            BinaryPrimitives.WriteUInt16LittleEndian(h.AsSpan(6), e.Zip64Fields ? (ushort)45 : (ushort)20);
            BinaryPrimitives.WriteUInt16LittleEndian(h.AsSpan(8), e.Flags);
            BinaryPrimitives.WriteUInt16LittleEndian(h.AsSpan(10), e.Method);
            BinaryPrimitives.WriteUInt32LittleEndian(h.AsSpan(16), Crc32(e.Content));
            // The saturated value tells a reader to take the real one from the ZIP64 field; the
            // same holds for the next size and the offset.
            BinaryPrimitives.WriteUInt32LittleEndian(h.AsSpan(20), e.Zip64Fields ? uint.MaxValue : (uint)e.Content.Length);
            BinaryPrimitives.WriteUInt32LittleEndian(h.AsSpan(24), e.Zip64Fields ? uint.MaxValue : (uint)e.Content.Length);
            BinaryPrimitives.WriteUInt16LittleEndian(h.AsSpan(28), (ushort)name.Length);
            BinaryPrimitives.WriteUInt16LittleEndian(h.AsSpan(30), (ushort)extra.Length);
            BinaryPrimitives.WriteUInt32LittleEndian(h.AsSpan(42), e.Zip64Fields ? uint.MaxValue : (uint)offsets[i]);
            o.Write(h);
            o.Write(name);
            o.Write(extra);
        }
        // Measured before any end record is added, since those do not belong to the directory.
        var cdSize = o.Position - cdStart;
        if (zip64End)
        {
            var zipEnd = o.Position;
            var r = new byte[56];
            BinaryPrimitives.WriteUInt32LittleEndian(r, 0x06064b50);
            // The record's size leaves out its signature and this size field: 56 - 12 = 44.
            BinaryPrimitives.WriteUInt64LittleEndian(r.AsSpan(4), 44);
            BinaryPrimitives.WriteUInt16LittleEndian(r.AsSpan(12), 45);
            BinaryPrimitives.WriteUInt16LittleEndian(r.AsSpan(14), 45);
            BinaryPrimitives.WriteUInt64LittleEndian(r.AsSpan(24), (ulong)entries.Count);
            BinaryPrimitives.WriteUInt64LittleEndian(r.AsSpan(32), (ulong)entries.Count);
            BinaryPrimitives.WriteUInt64LittleEndian(r.AsSpan(40), (ulong)cdSize);
            BinaryPrimitives.WriteUInt64LittleEndian(r.AsSpan(48), (ulong)cdStart);
            o.Write(r);
            // The locator sits right before the classic end record and points back to the ZIP64
            // end record, which a reader could not find otherwise. The final 1 is the total number
            // of disks.
            var l = new byte[20];
            BinaryPrimitives.WriteUInt32LittleEndian(l, 0x07064b50);
            BinaryPrimitives.WriteUInt64LittleEndian(l.AsSpan(8), (ulong)zipEnd);
            BinaryPrimitives.WriteUInt32LittleEndian(l.AsSpan(16), 1);
            o.Write(l);
        }
        var end = new byte[22];
        BinaryPrimitives.WriteUInt32LittleEndian(end, 0x06054b50);
        // Saturated counts, size and offset send the reader to the ZIP64 records; without them the
        // real values stand here. The comment length stays zero, so the archive ends with this
        // record.
        BinaryPrimitives.WriteUInt16LittleEndian(end.AsSpan(8), zip64End ? ushort.MaxValue : (ushort)entries.Count);
        BinaryPrimitives.WriteUInt16LittleEndian(end.AsSpan(10), zip64End ? ushort.MaxValue : (ushort)entries.Count);
        BinaryPrimitives.WriteUInt32LittleEndian(end.AsSpan(12), zip64End ? uint.MaxValue : (uint)cdSize);
        BinaryPrimitives.WriteUInt32LittleEndian(end.AsSpan(16), zip64End ? uint.MaxValue : (uint)cdStart);
        o.Write(end);
        return o.ToArray();
    }

    /// <summary>An extra field block of <paramref name="length"/> filler bytes under an unknown id.</summary>
    public static byte[] Filler(int length)
    {
        // Two bytes of id, two of length, then the filler. Filler(3) gives FE CA 03 00 A0 A1 A2.
        var b = new byte[4 + length];
        BinaryPrimitives.WriteUInt16LittleEndian(b, 0xCAFE);
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(2), (ushort)length);
        for (var i = 0; i < length; i++)
            b[4 + i] = (byte)(0xA0 + i);
        return b;
    }

    /// <summary>What .NET's reader finds in an archive: each entry's name and content.</summary>
    public static Dictionary<string, byte[]> ReadWithOracle(byte[] archive)
    {
        using var zip = new ZipArchive(new MemoryStream(archive), ZipArchiveMode.Read);
        var result = new Dictionary<string, byte[]>();
        foreach (var e in zip.Entries)
        {
            using var s = e.Open();
            var m = new MemoryStream();
            s.CopyTo(m);
            // Entries that share a name do not fail here; the last one wins.
            result[e.FullName] = m.ToArray();
        }
        return result;
    }

    /// <summary>
    /// The CRC-32 that ZIP uses, computed bit by bit with the reflected polynomial. The register
    /// starts with all bits set and is inverted at the end, so empty data gives 0.
    /// </summary>
    private static uint Crc32(byte[] data)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
        }
        return ~crc;
    }
}

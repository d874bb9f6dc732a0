/*
 * Tests KPFFile from the header down to the bytes of single resources, plus the marshalling of the
 * header structures. Most tests build a good pack from s_tree, overwrite one or more fields at
 * known positions and check which error follows and at which step. Faults in the header or the
 * lookup table stop the constructor, whereas a bad resource record does no harm until that
 * resource is opened or read. FindRecord locates the record to overwrite, and ReadAll drains and
 * closes a stream.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using VantorLib.IO;
using VantorLib.KPF;
using static Vantor.Tests.packs.TestPack;

namespace Vantor.Tests.packs;

public class KPFFileTests
{
    /// <summary>
    /// The tree covers the cases that the tests need: two files with equal content, one stored
    /// without compression, and one long, repetitive file that compresses well.
    /// </summary>
    private static readonly Node[] s_tree =
    [
        F("dep.all", "manifest"),
        F("same1.txt", "equal content"),
        F("same2.txt", "equal content"),
        F("song.mp3", new byte[] { 1, 2, 3, 4, 5 }, compress: false),
        D("AssetBundles", F("lua.ab", new string('x', 5000))),
    ];

    /// <summary>
    /// The stream reads the given array itself, so fields have to be overwritten in the array
    /// before the pack is opened from it.
    /// </summary>
    private static KPFFile Open(byte[] bytes) => new(new MemoryStream(bytes, writable: false));

    /// <summary>
    /// A blank before the tag and extra characters after it are accepted, but a short, different or
    /// lower-case tag is not. 68 is the smallest header size that passes and 67 is refused. The
    /// version is not judged: 9 opens, and is only reported.
    /// </summary>
    public static TheoryData<string, uint, uint, bool> Headers => new()
    {
        { "KPFIMG", 128, 1, true },
        { "KPFIMG", 68, 1, true },
        { "KPFIMG", 67, 1, false },
        { "KPFIMG", 128, 9, true },
        { " KPFIMG", 128, 1, true },
        { "KPFIMGXY", 128, 1, true },
        { "KPFPAT", 128, 1, false },
        { "KPFIM", 128, 1, false },
        { "kpfimg", 128, 1, false },
    };

    [Theory]
    [MemberData(nameof(Headers))]
    public void Header_is_accepted_by_tag_and_size_only(string tag, uint headerSize, uint version, bool opens)
    {
        var bytes = Build(s_tree, tag: tag, headerSize: headerSize, version: version).Bytes;
        if (opens)
        {
            Assert.Equal((int)version, Open(bytes).FileFormatVersion);
        }
        else
        {
            var e = Assert.Throws<IOException>(() => Open(bytes));
            Assert.Equal("Not a vaild KPF file", e.Message);
        }
    }

    /// <summary>
    /// A header takes 128 bytes, so a length of 127 misses it by one byte. All of these lengths
    /// give the same error as a wrong tag, not an end-of-stream error.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(10)]
    [InlineData(127)]
    public void Stream_shorter_than_a_header_is_not_a_pack(int length)
    {
        var bytes = Build(s_tree).Bytes[..length];
        var e = Assert.Throws<IOException>(() => Open(bytes));
        Assert.Equal("Not a vaild KPF file", e.Message);
    }

    [Fact]
    public void Lookup_table_cut_inside_a_record_fails_with_end_of_stream()
    {
        var built = Build(s_tree);
        var bytes = built.Bytes;
        // Table size one byte short of its last record.
        var size = BinaryPrimitives.ReadUInt64LittleEndian(bytes.AsSpan(20)) - 1;
        // Both size fields of the table are lowered together. They still agree with each other, so
        // it is the cut record that causes the error.
        BinaryPrimitives.WriteUInt64LittleEndian(bytes.AsSpan(20), size);
        BinaryPrimitives.WriteUInt64LittleEndian(bytes.AsSpan(36), size);
        Assert.Throws<EndOfStreamException>(() => Open(bytes));
    }

    [Fact]
    public void A_compressed_lookup_table_claiming_far_more_than_the_pack_is_refused_before_it_is_read()
    {
        // A pack whose table is 1 M copies of one record, deflated to a few kilobytes.
        var pack = Build(s_tree).Bytes;
        // The header field at 28 gives the table's position. Adding one record length skips the
        // metadata record, so the copied record is that of a file.
        var record = pack.AsSpan((int)BinaryPrimitives.ReadUInt64LittleEndian(pack.AsSpan(28)) + RecordLen, RecordLen).ToArray();
        var bomb = new MemoryStream();
        // The deflate stream has to be disposed before the result is used, since that writes its
        // last block. leaveOpen keeps the memory stream usable for Length afterwards.
        using (var z = new DeflateStream(bomb, CompressionLevel.Optimal, leaveOpen: true))
        {
            for (var i = 0; i < 1 << 20; i++)
                z.Write(record);
        }
        var bytes = pack.Concat(bomb.ToArray()).ToArray();
        // The compressed table is appended after the complete pack, and the header is turned to
        // it: flag value 4 with the packed size, the old pack length as offset, and the claimed
        // size. With records of 40 bytes, that claim is 40 * 1,048,576 = 41,943,040 bytes.
        BinaryPrimitives.WriteUInt64LittleEndian(bytes.AsSpan(20), (ulong)bomb.Length | (4UL << 56));
        BinaryPrimitives.WriteUInt64LittleEndian(bytes.AsSpan(28), (ulong)pack.Length);
        BinaryPrimitives.WriteUInt64LittleEndian(bytes.AsSpan(36), (ulong)RecordLen << 20);

        // The counter covers only the current thread, so tests running in parallel do not disturb
        // it. Reading the claimed table into memory would take far more than the 4 MiB allowed
        // below.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var e = Assert.Throws<IOException>(() => Open(bytes));
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 4 << 20, "the table's records were read");
        Assert.Contains("more than the pack can hold", e.Message);
    }

    [Fact]
    public void Lookup_table_beyond_the_end_of_the_pack_fails()
    {
        var bytes = Build(s_tree).Bytes;
        // The table now starts exactly where the pack ends, so its whole window lies outside the
        // stream.
        BinaryPrimitives.WriteUInt64LittleEndian(bytes.AsSpan(28), (ulong)bytes.Length);
        var e = Assert.Throws<ArgumentException>(() => Open(bytes));
        Assert.Equal("Substream extends beyond end of parent stream", e.Message);
    }

    [Fact]
    public void LocateResource_answers_the_first_record_of_equal_content()
    {
        var built = Build(s_tree);
        var pack = Open(built.Bytes);
        var hash = MD5.HashData("equal content"u8);
        var found = pack.LocateResource(hash);
        Assert.NotNull(found);
        // Equal contents have a record each, and same1.txt comes first in the tree, so its data
        // position is the one to expect.
        Assert.Equal((ulong)built.ByPath["same1.txt"].DataAt, found.FileOffset);
        Assert.Null(pack.LocateResource(MD5.HashData("absent"u8)));
        // The zero hash, which directories carry, finds no resource. The metadata record is
        // reached through LocateMeta instead.
        Assert.Null(pack.LocateResource(FileHash.ZeroHash));
        var meta = pack.LocateMeta();
        Assert.NotNull(meta);
        Assert.Equal(ResourceHeaderFlags.RESHDR_METADATA, meta.Flags);
        Assert.Equal((ulong)built.MetaStart, meta.FileOffset);
    }

    [Fact]
    public void Stored_resource_is_a_seekable_window_and_compressed_one_is_forward_only()
    {
        using var fs = Open(Build(s_tree).Bytes).GetFileSystem();
        using var stored = fs.OpenReadFile("song.mp3");
        // Stored data needs no decoding, so the stream is a window onto the pack, and its
        // positions count from the start of the resource: position 2 holds the third byte, 3.
        Assert.IsType<SubStream>(stored);
        Assert.True(stored.CanSeek);
        Assert.Equal(5, stored.Length);
        stored.Seek(2, SeekOrigin.Begin);
        Assert.Equal(3, stored.ReadByte());

        using var packed = fs.OpenReadFile("AssetBundles/lua.ab");
        Assert.IsType<FileResourceReadStream>(packed);
        Assert.False(packed.CanSeek);
        // The length of a compressed resource is known before anything is read, because it comes
        // from the original size in the record. Going back would mean decoding again, and Seek
        // throws.
        Assert.Equal(5000, packed.Length);
        Assert.Throws<NotImplementedException>(() => packed.Seek(0, SeekOrigin.Begin));
        Assert.Equal(new string('x', 5000), ReadAllText(packed));
    }

    [Fact]
    public void Gzip_flagged_pack_reads_its_gzip_resources()
    {
        // The kind of compression belongs to the pack as a whole: the header flags are 0x100002
        // here, against the 0x80002 of the deflate packs that the builder writes.
        var bytes = Build(s_tree, flags: 0x100002, gzip: true).Bytes;
        using var fs = Open(bytes).GetFileSystem();
        Assert.Equal(new string('x', 5000), ReadAllText(fs.OpenReadFile("/AssetBundles/lua.ab")));
        Assert.Equal("manifest", ReadAllText(fs.OpenReadFile("dep.all")));
    }

    /// <summary>
    /// Stream.Read may return fewer bytes than asked for. These chunk sizes split numbers, table
    /// records and directory entries at different places, so code that takes a single read for a
    /// full one fails.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(7)]
    [InlineData(40)]
    [InlineData(61)]
    public void Pack_reads_the_same_when_its_stream_hands_out_short_reads(int chunk)
    {
        var bytes = Build(s_tree).Bytes;
        using var fs = new KPFFile(new TrickleStream(bytes, chunk)).GetFileSystem();
        Assert.Equal("manifest", ReadAllText(fs.OpenReadFile("dep.all")));
        Assert.Equal("equal content", ReadAllText(fs.OpenReadFile("same2.txt")));
        Assert.Equal(new string('x', 5000), ReadAllText(fs.OpenReadFile("AssetBundles\\lua.ab")));
        Assert.Equal(new byte[] { 1, 2, 3, 4, 5 }, ReadAll(fs.OpenReadFile("song.mp3")));
    }

    [Fact]
    public void Content_reads_the_same_with_every_buffer_size()
    {
        var content = Enumerable.Range(0, 3000).Select(i => (byte)(i * 7)).ToArray();
        var pack = Open(Build([F("a.bin", content)]).Bytes);
        using var fs = pack.GetFileSystem();
        // Buffers of 1 to 64 bytes make the reads end at many different points of the content.
        // Once the end is reached, a further read has to return 0 again, unlike the stream of a
        // directory, which throws.
        for (var size = 1; size <= 64; size++)
        {
            using var s = fs.OpenReadFile("a.bin");
            var got = new MemoryStream();
            var buffer = new byte[size];
            int n;
            while ((n = s.Read(buffer, 0, size)) > 0)
                got.Write(buffer, 0, n);
            Assert.Equal(content, got.ToArray());
            Assert.Equal(0, s.Read(buffer, 0, size));
        }
    }

    [Fact]
    public void Resource_beyond_the_end_of_the_pack_fails_to_open()
    {
        var built = Build(s_tree);
        var bytes = built.Bytes;
        var record = FindRecord(built, "dep.all");
        // The data position lies 8 bytes into a record. Only two bytes are left from the new
        // position to the end of the pack, fewer than the compressed data needs.
        BinaryPrimitives.WriteUInt64LittleEndian(bytes.AsSpan((int)record + 8), (ulong)bytes.Length - 2);
        using var fs = Open(bytes).GetFileSystem();
        var e = Assert.Throws<ArgumentException>(() => fs.OpenReadFile("dep.all"));
        Assert.Equal("Substream extends beyond end of parent stream", e.Message);
    }

    /// <summary>
    /// The first sum passes the largest signed 64-bit value. The second wraps round:
    /// 0xFFFFFFFFFFFFFFF0 + 0x20 becomes 0x10, which would look like a valid end. The third does
    /// not overflow, but uses the largest size that fits below the flag byte. A bounds check that
    /// only compares the sum with the length could let the first two through.
    /// </summary>
    [Theory]
    [InlineData(0x7FFFFFFFFFFFFFF0UL, 0x20UL)]
    [InlineData(0xFFFFFFFFFFFFFFF0UL, 0x20UL)]
    [InlineData(0x10UL, 0x00FFFFFFFFFFFFFFUL)]
    public void Offsets_that_overflow_are_refused(ulong offset, ulong size)
    {
        var built = Build(s_tree);
        var bytes = built.Bytes;
        var record = (int)FindRecord(built, "dep.all");
        BinaryPrimitives.WriteUInt64LittleEndian(bytes.AsSpan(record), size | (4UL << 56));
        BinaryPrimitives.WriteUInt64LittleEndian(bytes.AsSpan(record + 8), offset);
        using var fs = Open(bytes).GetFileSystem();
        Assert.Throws<ArgumentException>(() => fs.OpenReadFile("dep.all"));
    }

    [Fact]
    public void Truncated_deflate_data_fails_instead_of_ending_short()
    {
        var built = Build(s_tree);
        var bytes = built.Bytes;
        var record = (int)FindRecord(built, "AssetBundles\\lua.ab");
        var size = BinaryPrimitives.ReadUInt64LittleEndian(bytes.AsSpan(record)) & 0x00FFFFFFFFFFFFFF;
        // The record gives up the last 3 bytes of its data but keeps its original size of 5000,
        // and flag 4 is put back because it shares the field with the size. The reader has to
        // report the shortage, or callers would take a cut file for a complete one.
        BinaryPrimitives.WriteUInt64LittleEndian(bytes.AsSpan(record), (size - 3) | (4UL << 56));
        using var fs = Open(bytes).GetFileSystem();
        Assert.ThrowsAny<IOException>(() => ReadAll(fs.OpenReadFile("AssetBundles\\lua.ab")));
    }

    [Fact]
    public void Original_size_larger_than_the_data_fails_instead_of_ending_short()
    {
        var built = Build(s_tree);
        var bytes = built.Bytes;
        var record = (int)FindRecord(built, "dep.all");
        // The original size lies 16 bytes into a record. The data still unpacks to the 8 bytes of
        // "manifest", so the error names the point where it ended.
        BinaryPrimitives.WriteUInt64LittleEndian(bytes.AsSpan(record + 16), 1UL << 40);
        using var fs = Open(bytes).GetFileSystem();
        var e = Assert.Throws<IOException>(() => ReadAll(fs.OpenReadFile("dep.all")));
        Assert.Contains("ends after 8", e.Message);
    }

    [Fact]
    public void Flipped_deflate_bytes_raise_the_decompressor_data_error()
    {
        var built = Build(s_tree);
        var bytes = built.Bytes;
        // First block header: final block of the reserved type 3.
        bytes[built.ByPath["AssetBundles\\lua.ab"].DataAt] = 0x07;
        using var fs = Open(bytes).GetFileSystem();
        // InvalidDataException is not an IOException in .NET, so callers that want to handle both
        // damaged and truncated data have to catch both types.
        Assert.Throws<InvalidDataException>(() => ReadAll(fs.OpenReadFile("AssetBundles\\lua.ab")));
    }

    [Fact]
    public void Compressed_window_of_four_gigabytes_is_not_supported()
    {
        // The stream claims a length of 2^34 bytes, so the window of 2^32 bytes at offset 128 lies
        // within it. The bounds check passes, and the size limit is what throws. No such data has
        // to exist, since the call fails before reading any.
        var pack = new KPFFile(new TrickleStream(Build(s_tree).Bytes, int.MaxValue, reportedLength: 1L << 34));
        var resource = new ShortResourceHeader { Flags = ResourceHeaderFlags.RESHDR_COMPRESSED, FileOffset = 128, CompressedSize = 1UL << 32, OriginalSize = 1 };
        var e = Assert.Throws<NotImplementedException>(() => pack.OpenResourceReadStream(resource));
        Assert.Equal("KPF Large Files > 4GB", e.Message);
    }

    [Fact]
    public void Header_round_trips_through_marshal()
    {
        // Only the flags and the table's place are set. Tag, header size and version, which are
        // checked below, come from the header class itself.
        var header = new FileHeader { Flags = (HeaderFlags)0x80002 };
        header.OffsetTableHeader.FileOffset = 1234;
        header.OffsetTableHeader.CompressedSize = header.OffsetTableHeader.OriginalSize = 80;
        var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, Encoding.UTF8, leaveOpen: true))
            header.Marshal(w);
        var bytes = ms.ToArray();
        Assert.Equal(128, bytes.Length);
        Assert.Equal("KPFIMG\0\0"u8.ToArray(), bytes[..8]);
        Assert.Equal(128u, BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(8)));
        Assert.Equal(1u, BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(12)));
        Assert.Equal(0x80002u, BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(16)));
        Assert.Equal(1234ul, BinaryPrimitives.ReadUInt64LittleEndian(bytes.AsSpan(28)));
        // From byte 44 to the end of the 128 bytes everything has to be zero, the same rule that
        // IndependentPackReader checks in built packs.
        Assert.True(bytes.AsSpan(44).IndexOfAnyExcept((byte)0) < 0);

        var back = new FileHeader();
        back.UnMarshal(new BinaryReader(new MemoryStream(bytes)));
        Assert.Equal(1234ul, back.OffsetTableHeader.FileOffset);
        Assert.Equal(80ul, back.OffsetTableHeader.OriginalSize);
    }

    [Fact]
    public void Resource_header_keeps_flags_in_the_top_byte()
    {
        // The size uses bits right up to the flag byte, so a flag that spilled over or a mask that
        // was too narrow would show. Flag value 4 moves to the top byte, and 0x00AB... becomes
        // 0x04AB...
        var h = new ShortResourceHeader { Flags = ResourceHeaderFlags.RESHDR_COMPRESSED, CompressedSize = 0x00AB_CDEF_0123_4567, FileOffset = 9, OriginalSize = 10 };
        var ms = new MemoryStream();
        h.Marshal(new BinaryWriter(ms));
        Assert.Equal(0x04AB_CDEF_0123_4567UL, BinaryPrimitives.ReadUInt64LittleEndian(ms.ToArray()));
        ms.Position = 0;
        var back = new ShortResourceHeader();
        back.UnMarshal(new BinaryReader(ms));
        Assert.Equal(ResourceHeaderFlags.RESHDR_COMPRESSED, back.Flags);
        Assert.Equal(0x00AB_CDEF_0123_4567UL, back.CompressedSize);
    }

    /// <summary>
    /// Closes the stream it is given, even when reading fails, so callers can pass a freshly opened
    /// file directly. KPFFileBuilderTests uses it as well.
    /// </summary>
    internal static byte[] ReadAll(Stream s)
    {
        using (s)
        {
            var ms = new MemoryStream();
            s.CopyTo(ms);
            return ms.ToArray();
        }
    }

    /// <summary>The table position of the record whose data lies where the file's does.</summary>
    private static long FindRecord(Built built, string path)
    {
        var at = built.ByPath[path].DataAt;
        // The table is the last part of the pack, so the end of the bytes also ends the search.
        // Data positions are compared, not hashes, because files with equal content share a hash
        // but have separate data.
        for (var r = built.TableStart; r < built.Bytes.Length; r += RecordLen)
        {
            if (BinaryPrimitives.ReadInt64LittleEndian(built.Bytes.AsSpan((int)r + 8)) == at)
                return r;
        }
        throw new InvalidOperationException(path);
    }
}

/*
 * Checks that AndroidStreamAssets serves stored ZIP entries straight out of an archive file and
 * refuses compressed, encrypted or damaged ones. Tests that need a file build an archive in memory
 * with the TestZip helpers, save it to a temporary directory, open it and compare the served bytes
 * with the source items or with a second reader, the oracle. The constructor reads the directory,
 * so directory damage surfaces there, while a bad local header surfaces only when its entry is
 * opened. The truncation and bit-flip tests use ZipCentralDirectory and SubStream over a memory
 * stream instead, which keeps thousands of damaged copies off the disk.
 */
using System.Buffers.Binary;
using Vantor.Tests.packs;
using VantorLib.IO;
using static Vantor.Tests.bundles.TestZip;

namespace Vantor.Tests.bundles;

public sealed class AndroidStreamAssetsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so cases do not see each other's archives.
    /// An archive has to be closed before Dispose runs, because Windows refuses to delete an open
    /// file; hence the using declarations in the tests.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("apk").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The fixed seed gives the same bytes on each run. Different seeds per entry make a window
    /// that starts in the wrong entry fail the comparison.
    /// </summary>
    private static byte[] Bytes(int n, int seed)
    {
        var b = new byte[n];
        new Random(seed).NextBytes(b);
        return b;
    }

    private string Save(byte[] archive, string name = "game.apk")
    {
        var path = Path.Combine(_dir, name);
        File.WriteAllBytes(path, archive);
        return path;
    }

    /// <summary>
    /// Copies until the stream itself ends and hands back the size OpenFile reported separately, so
    /// a caller can check that both agree. An entry that is not served fails here on the null
    /// stream.
    /// </summary>
    private static byte[] ReadWindow(AndroidStreamAssets assets, string name, out long size)
    {
        using var s = assets.OpenFile(name, out size);
        Assert.NotNull(s);
        var m = new MemoryStream();
        s.CopyTo(m);
        return m.ToArray();
    }

    /// <summary>
    /// The set mixes a large, an empty, a compressed and a non-ASCII entry. Tests rely on
    /// assets/data.kpf staying at index 0 with 5000 bytes, and Damages relies on the number of
    /// items.
    /// </summary>
    private static readonly Item[] s_items =
    [
        new("assets/data.kpf", Bytes(5000, 1)),
        new("assets/empty.bin", []),
        new("assets/deflated.txt", Bytes(3000, 2), Compress: true),
        new("lib/x86/libgame.so", Bytes(777, 3)),
        new("assets/ünïcode.txt", Bytes(10, 4)),
    ];

    [Fact]
    public void Stored_entries_of_a_dotnet_archive_are_served_in_place_and_compressed_ones_are_not()
    {
        var archive = Write(s_items, comment: "release build");
        var oracle = ReadWithOracle(archive);
        var path = Save(archive);
        // The capture has to exist before the archive is opened, because the path message is
        // logged during construction.
        using var log = new LogCapture();
        using var assets = new AndroidStreamAssets(path);
        Assert.Contains(log.Lines, l => l.Message == "Android Assets Path: " + path);

        foreach (var item in s_items)
        {
            Assert.True(assets.isFileExist(item.Name));
            // A compressed entry is still reported as existing, but it cannot be served in place:
            // the stream is null and the size 0, not the stored length.
            if (item.Compress)
            {
                Assert.Null(assets.OpenFile(item.Name, out var size));
                Assert.Equal(0, size);
                continue;
            }
            var content = ReadWindow(assets, item.Name, out var stored);
            Assert.Equal(oracle[item.Name], content);
            Assert.Equal(item.Content.Length, stored);
        }
        using (var viaAssets = assets.OpenAssetsFile("data.kpf", out var dataSize))
        {
            Assert.NotNull(viaAssets);
            Assert.Equal(5000, dataSize);
            // From 4990 in a 5000-byte entry, a request for 20 bytes must return 10. Returning
            // more would mean the window runs on into the next entry's header.
            viaAssets.Position = 4990;
            var tail = new byte[20];
            Assert.Equal(10, viaAssets.Read(tail));
            Assert.Equal(s_items[0].Content[4990..], tail[..10]);
        }
    }

    /// <summary>
    /// Lookup does no normalizing: a change of case, a missing folder, a leading slash or a
    /// backslash makes a different name. OpenFile must still set the size to 0.
    /// </summary>
    [Theory]
    [InlineData("Assets/data.kpf")]
    [InlineData("assets/DATA.kpf")]
    [InlineData("data.kpf")]
    [InlineData("/assets/data.kpf")]
    [InlineData("assets\\data.kpf")]
    [InlineData("")]
    public void Names_match_exactly(string name)
    {
        using var assets = new AndroidStreamAssets(Save(Write(s_items)));
        Assert.False(assets.isFileExist(name));
        Assert.Null(assets.OpenFile(name, out var size));
        Assert.Equal(0, size);
    }

    [Fact]
    public void A_comment_holding_the_end_record_signature_does_not_mislead_the_reader()
    {
        // Signature plus 18 zero bytes form a complete 22-byte end record that claims no entries.
        // Its comment length is 0 although "yy" follows, so a reader can tell it from the real
        // record by checking that the comment reaches the end of the file.
        var fake = "xxPK\u0005\u0006" + new string('\0', 18) + "yy";
        var archive = Write(s_items, comment: fake);
        using var assets = new AndroidStreamAssets(Save(archive));
        Assert.Equal(s_items[0].Content, ReadWindow(assets, "assets/data.kpf", out _));
    }

    [Fact]
    public void A_dotnet_zip64_archive_with_more_than_65535_entries_is_read()
    {
        // 65,600 empty entries plus one make 65,601, above the 65,535 that the 16-bit count can
        // hold. The wanted entry comes last, so a reader that trusts the short count would miss
        // it.
        var items = Enumerable.Range(0, 65_600).Select(i => new Item("f/" + i, [])).Append(new Item("assets/data.kpf", Bytes(1234, 5))).ToList();
        var archive = Write(items);
        // The classic end record is saturated: only the ZIP64 record tells the count.
        Assert.Equal(ushort.MaxValue, BinaryPrimitives.ReadUInt16LittleEndian(archive.AsSpan(archive.Length - 22 + 10)));
        using var assets = new AndroidStreamAssets(Save(archive));
        Assert.Equal(items[^1].Content, ReadWindow(assets, "assets/data.kpf", out _));
        Assert.True(assets.isFileExist("f/65599"));
    }

    [Fact]
    public void Zip64_fields_in_the_central_directory_and_the_zip64_end_records_are_followed()
    {
        // The first entry carries extra bytes besides its ZIP64 values, so the reader has to walk
        // the extra field by its ids and lengths instead of expecting ZIP64 at a fixed place.
        Raw[] entries =
        [
            new("assets/a.bin", Bytes(300, 6)) { Zip64Fields = true, CentralExtra = Filler(3) },
            new("assets/data.kpf", Bytes(4000, 7)) { Zip64Fields = true },
        ];
        var archive = Build(entries, zip64End: true);
        var oracle = ReadWithOracle(archive);
        using var assets = new AndroidStreamAssets(Save(archive));
        foreach (var e in entries)
            Assert.Equal(oracle[e.Name], ReadWindow(assets, e.Name, out _));
    }

    [Fact]
    public void A_local_extra_field_that_differs_from_the_central_one_still_serves_the_right_bytes()
    {
        // Data begins after the local header's own name and extra field. Using the central extra
        // length instead would start too early for the first two entries and too late for the
        // third.
        Raw[] entries =
        [
            new("assets/first.bin", Bytes(50, 8)) { LocalExtra = Filler(37), CentralExtra = Filler(2) },
            new("assets/data.kpf", Bytes(999, 9)) { LocalExtra = Filler(200) },
            new("assets/third.bin", Bytes(10, 10)) { CentralExtra = Filler(64) },
        ];
        var archive = Build(entries);
        var oracle = ReadWithOracle(archive);
        using var assets = new AndroidStreamAssets(Save(archive));
        foreach (var e in entries)
        {
            Assert.Equal(e.Content, oracle[e.Name]);
            Assert.Equal(e.Content, ReadWindow(assets, e.Name, out var size));
            Assert.Equal(e.Content.Length, size);
        }
    }

    [Fact]
    public void Encrypted_and_deflated_entries_are_not_served()
    {
        // Flag bit 0 marks encryption and method 8 is deflate. Both entries are listed in the
        // directory, so only opening them is refused.
        var archive = Build(
        [
            new("assets/secret.bin", Bytes(20, 11)) { Flags = 1 },
            new("assets/data.kpf", Bytes(20, 12)) { Method = 8 },
        ]);
        using var assets = new AndroidStreamAssets(Save(archive));
        Assert.True(assets.isFileExist("assets/data.kpf"));
        Assert.Null(assets.OpenFile("assets/secret.bin", out _));
        Assert.Null(assets.OpenAssetsFile("data.kpf", out var size));
        Assert.Equal(0, size);
    }

    [Fact]
    public void A_missing_file_or_a_file_that_is_no_archive_is_raised()
    {
        Assert.Throws<FileNotFoundException>(() => new AndroidStreamAssets(Path.Combine(_dir, "none.apk")));
        // The inputs cover a file shorter than the 22-byte end record, one slightly longer, and
        // one longer than the largest possible record with comment (22 + 65,535 bytes), where a
        // backward search has to give up.
        foreach (var bytes in new[] { Array.Empty<byte>(), "not an archive at all, just text"u8.ToArray(), Bytes(100_000, 13) })
        {
            var e = Assert.Throws<InvalidDataException>(() => new AndroidStreamAssets(Save(bytes, "bad.apk")));
            Assert.StartsWith("Not a valid ZIP archive", e.Message);
        }
    }

    [Fact]
    public void A_disposed_archive_refuses_use()
    {
        var assets = new AndroidStreamAssets(Save(Write(s_items)));
        assets.Dispose();
        // A second Dispose must do nothing; only use after disposal throws.
        assets.Dispose();
        Assert.Throws<ObjectDisposedException>(() => assets.isFileExist("assets/data.kpf"));
    }

    public static TheoryData<string, Func<byte[], byte[]>> Damages()
    {
        // Changes a clone, so the archive passed in stays intact. The span starts at the offset,
        // which lets each case write its field at index 0.
        static byte[] At(byte[] a, int offset, Action<Span<byte>> change)
        {
            var c = (byte[])a.Clone();
            change(c.AsSpan(offset));
            return c;
        }
        // The end record is 22 bytes and sits at the very end only when the archive has no
        // comment, which holds for the archives these cases receive.
        static int Eocd(byte[] a) => a.Length - 22;
        static int Cd(byte[] a) => (int)BinaryPrimitives.ReadUInt32LittleEndian(a.AsSpan(Eocd(a) + 16));
        // Each case changes one field of a valid archive. In the end record, +4 is the disk
        // number, +10 the entry count, +12 the directory size and +16 its offset; in a central
        // header, +20 is the compressed size and +28 the name length. 0x7FFF_0000 lies far past
        // the file yet is not the 0xFFFFFFFF marker that sends a reader to ZIP64 data.
        return new()
        {
            { "directory offset beyond the file", a => At(a, Eocd(a) + 16, s => BinaryPrimitives.WriteUInt32LittleEndian(s, 0x7FFF_0000)) },
            { "directory size beyond the file", a => At(a, Eocd(a) + 12, s => BinaryPrimitives.WriteUInt32LittleEndian(s, 0x7FFF_0000)) },
            { "more entries than the directory holds", a => At(a, Eocd(a) + 10, s => BinaryPrimitives.WriteUInt16LittleEndian(s, 60000)) },
            { "a few more entries than written", a => At(a, Eocd(a) + 10, s => BinaryPrimitives.WriteUInt16LittleEndian(s, (ushort)(s_items.Length + 1))) },
            { "split archive", a => At(a, Eocd(a) + 4, s => BinaryPrimitives.WriteUInt16LittleEndian(s, 1)) },
            { "broken central signature", a => At(a, Cd(a), s => s[0] ^= 0xFF) },
            { "central name runs past the directory", a => At(a, Cd(a) + 28, s => BinaryPrimitives.WriteUInt16LittleEndian(s, 60000)) },
            { "saturated size without a ZIP64 field", a => At(a, Cd(a) + 20, s => BinaryPrimitives.WriteUInt32LittleEndian(s, uint.MaxValue)) },
        };
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_directory_gives_a_clear_error(string what, Func<byte[], byte[]> damage)
    {
        var e = Assert.Throws<InvalidDataException>(() => new AndroidStreamAssets(Save(damage(Write(s_items)), what.Replace(' ', '_') + ".apk")));
        Assert.StartsWith("Not a valid ZIP archive: ", e.Message);
    }

    [Theory]
    [InlineData("broken local signature")]
    [InlineData("local extra runs past the end")]
    [InlineData("local header offset beyond the file")]
    public void A_damaged_local_header_fails_when_the_entry_is_opened(string what)
    {
        var archive = Build([new("assets/data.kpf", Bytes(64, 14))]);
        var cd = (int)BinaryPrimitives.ReadUInt32LittleEndian(archive.AsSpan(archive.Length - 22 + 16));
        // With one entry, the local header starts at byte 0 and its extra length is at 28; the
        // central header keeps the local header's offset at +42. The directory stays readable in
        // all three cases, so construction and isFileExist still succeed.
        switch (what)
        {
            case "broken local signature": archive[0] ^= 0xFF; break;
            case "local extra runs past the end": BinaryPrimitives.WriteUInt16LittleEndian(archive.AsSpan(28), 65000); break;
            default: BinaryPrimitives.WriteUInt32LittleEndian(archive.AsSpan(cd + 42), 0x7000_0000); break;
        }
        using var assets = new AndroidStreamAssets(Save(archive));
        Assert.True(assets.isFileExist("assets/data.kpf"));
        var e = Assert.Throws<InvalidDataException>(() => assets.OpenAssetsFile("data.kpf", out _));
        Assert.Contains("assets/data.kpf", e.Message);
    }

    private static void OpenEverything(byte[] archive)
    {
        using var stream = new MemoryStream(archive, writable: false);
        var zip = new ZipCentralDirectory(stream);
        foreach (var item in s_items)
        {
            // Damage can change a name in the directory. The entry is then simply not found, which
            // counts as a clean read.
            if (!zip.TryGetEntry(item.Name, out var entry))
                continue;
            // The window spans the compressed size, so the deflated item is read as raw bytes and
            // nothing is inflated.
            var data = zip.GetDataOffset(entry);
            using var window = new SubStream(stream, data, entry.CompressedSize);
            window.CopyTo(Stream.Null);
        }
    }

    [Fact]
    public void Every_truncation_of_an_archive_is_refused_with_a_clear_error()
    {
        var archive = Write(s_items);
        // The end record closes the archive, so cutting even one byte leaves it incomplete. The
        // uncut archive is read afterwards to prove that the refusals come from the cut.
        for (var length = 0; length < archive.Length; length++)
            Assert.Throws<InvalidDataException>(() => OpenEverything(archive[..length]));
        OpenEverything(archive);
    }

    [Fact]
    public void Any_single_damaged_byte_either_reads_or_fails_with_a_clear_error()
    {
        var archive = Build([new("assets/a.bin", Bytes(40, 15)) { LocalExtra = Filler(4) }, new("assets/data.kpf", Bytes(30, 16)) { Zip64Fields = true }], zip64End: true);
        var clean = 0;
        for (var i = 0; i < archive.Length; i++)
        {
            // The masks flip all bits, the top bit or the lowest bit. A byte holding 30 becomes
            // 225, 158 or 31, which gives both wild and off-by-one lengths and offsets.
            foreach (var flip in new byte[] { 0xFF, 0x80, 0x01 })
            {
                var damaged = (byte[])archive.Clone();
                damaged[i] ^= flip;
                // Only InvalidDataException is accepted. Any other type, such as an index or
                // overflow error, escapes and fails the test.
                try
                {
                    OpenEverything(damaged);
                    clean++;
                }
                catch (InvalidDataException)
                {
                }
            }
        }
        Assert.True(clean > 0); // content and CRC bytes are not checked by a reader that serves in place
    }
}

/*
 * Exercises the read-only file system of a pack: path lookup, searches, opening files, and its
 * behaviour on damaged metadata. TestPack.Build turns a tree of nodes into pack bytes, and Open
 * wraps those bytes in a KPFFile and asks it for the file system. The damage tests overwrite
 * fields in the built bytes before opening them, using the positions that Build recorded for each
 * node. In those tests the file system still opens, and the error appears only when a lookup,
 * search or read reaches the damaged place.
 */
using System.Buffers.Binary;
using System.Security.Cryptography;
using VantorLib.IO;
using VantorLib.KPF;
using static Vantor.Tests.packs.TestPack;

namespace Vantor.Tests.packs;

public class KPFFileSystemTests
{
    /// <summary>
    /// The two dep.all files have different contents, so a lookup that ends in the wrong directory
    /// is noticed. The order of the nodes matters too: the expected search results list entries in
    /// this order.
    /// </summary>
    private static readonly Node[] s_tree =
    [
        F("dep.all", "root manifest"),
        F("README", "no dot"),
        F("empty.txt", ""),
        D("AssetBundles",
            F("dep.all", "bundle manifest"),
            F("lua.ab", "lua"),
            D("Empty"),
            D("Deep", F("x.ab", "deep x"), D("Deeper", F("y", "deep y")))),
        D("Empty2"),
        D("lang", F("en.lang", "hello")),
    ];

    private static KPFFileSystem Open(Node[] tree) => Open(Build(tree).Bytes);

    private static KPFFileSystem Open(byte[] bytes) => new KPFFile(new MemoryStream(bytes, writable: false)).GetFileSystem();

    /// <summary>
    /// Either slash separates names, case is ignored, and one leading, doubled or trailing
    /// separator does no harm. Two trailing separators, or a path made only of separators, find
    /// nothing. A name that is missing ends the walk, but an entry without children does not: for
    /// "/AssetBundles/Empty/lua.ab" the walk enters AssetBundles, finds Empty, has no list to
    /// enter, and so looks for lua.ab in AssetBundles.
    /// </summary>
    [Theory]
    [InlineData("/AssetBundles/dep.all", "bundle manifest")]
    [InlineData("AssetBundles\\dep.all", "bundle manifest")]
    [InlineData("\\ASSETBUNDLES\\DEP.ALL", "bundle manifest")]
    [InlineData("AssetBundles//dep.all", "bundle manifest")]
    [InlineData("/AssetBundles/dep.all/", "bundle manifest")]
    [InlineData("/AssetBundles/dep.all//", null)]
    [InlineData("", null)]
    [InlineData("/", null)]
    [InlineData("\\", null)]
    [InlineData("//", null)]
    [InlineData("dep.all", "root manifest")]
    [InlineData("/assetbundles/deep/deeper/Y", "deep y")]
    [InlineData("/AssetBundles/nothing", null)]
    [InlineData("/nothing/dep.all", null)]
    // A file without a child list keeps the walk in its own list.
    [InlineData("/dep.all/README", "no dot")]
    [InlineData("/AssetBundles/Empty/lua.ab", "lua")]
    public void Paths_resolve_by_the_path_rules(string path, string? content)
    {
        using var fs = Open(s_tree);
        var entry = fs.GetEntry(path);
        // A path that does not resolve gives null or false from the queries, but GetFileHash
        // throws, since it has no value that would mean "missing".
        if (content is null)
        {
            Assert.Null(entry);
            Assert.False(fs.FileExists(path));
            Assert.False(fs.DirectoryExists(path));
            Assert.Throws<FileNotFoundException>(() => fs.GetFileHash(path));
            return;
        }
        Assert.NotNull(entry);
        Assert.True(fs.FileExists(path));
        Assert.Equal(MD5.HashData(System.Text.Encoding.UTF8.GetBytes(content)), fs.GetFileHash(path));
        Assert.Equal(content, ReadAllText(fs.OpenReadFile(path)));
    }

    [Fact]
    public void Flat_hot_fix_pack_answers_bundle_paths_through_its_root()
    {
        // AssetBundles is an empty file here, not a directory. It has no child list, so after
        // matching it the walk stays in the root and finds lua.ab there.
        using var fs = Open([F("AssetBundles", ""), F("dep.all", "flat manifest"), F("lua.ab", "flat lua")]);
        Assert.Equal("flat lua", ReadAllText(fs.OpenReadFile("/AssetBundles/lua.ab")));
        Assert.Equal("flat manifest", ReadAllText(fs.OpenReadFile("/AssetBundles/dep.all")));
        Assert.True(fs.FileExists("/AssetBundles"));
        Assert.False(fs.DirectoryExists("/AssetBundles"));
    }

    [Fact]
    public void Flat_pack_without_the_folder_entry_answers_no_bundle_path()
    {
        // Without an entry named AssetBundles the first step of the walk already fails, although
        // dep.all is in the root.
        using var fs = Open([F("dep.all", "flat manifest")]);
        Assert.False(fs.FileExists("/AssetBundles/dep.all"));
        Assert.True(fs.FileExists("dep.all"));
    }

    [Fact]
    public void Directories_empty_files_and_missing_paths_read_as_specified()
    {
        using var fs = Open(s_tree);
        Assert.True(fs.DirectoryExists("AssetBundles/Empty"));
        Assert.False(fs.FileExists("AssetBundles/Empty"));
        Assert.Equal(0ul, fs.GetEntry("AssetBundles/Empty")!.SubdirOffset);
        // A directory exists and so has a hash, the zero hash; only a missing path throws.
        Assert.Equal(FileHash.ZeroHash, fs.GetFileHash("AssetBundles"));

        using var empty = fs.OpenReadFile("empty.txt");
        Assert.Equal(0, empty.Length);
        Assert.Equal(0, empty.Read(new byte[4], 0, 4));

        var dir = fs.OpenReadFile("AssetBundles");
        // Opening a directory succeeds and gives a stream without data. Its first read returns 0
        // like a normal end, and reading again throws, so a loop that ignores the 0 does not run
        // forever.
        Assert.IsType<ZeroStream>(dir);
        Assert.Equal(0, dir.Read(new byte[4], 0, 4));
        var e = Assert.Throws<IOException>(() => dir.Read(new byte[4], 0, 4));
        Assert.Equal("Attempt to read beyond end of stream", e.Message);

        var missing = Assert.Throws<FileNotFoundException>(() => fs.OpenReadFile("/lang/kr.lang"));
        Assert.Equal("No such file or directory", missing.Message);
        // The exception carries the path just as the caller wrote it, with its leading slash.
        Assert.Equal("/lang/kr.lang", missing.FileName);
    }

    /// <summary>
    /// The columns are start path, pattern, option, whether directories are wanted, and the
    /// expected paths. Option 0 stays in the start directory and 1 descends. "*.*" matches names
    /// without a dot as well, while "*" matches only those, which is why it finds README but not
    /// dep.all. Results keep the start path as given and add a backslash, so "AssetBundles/" leads
    /// to "AssetBundles/\lua.ab". A start path that is a file, is empty or is missing gives an
    /// empty list.
    /// </summary>
    public static TheoryData<string, string, int, bool, string[]> Searches => new()
    {
        { "", "*.*", 1, false, ["dep.all", "README", "empty.txt", "AssetBundles\\dep.all", "AssetBundles\\lua.ab", "AssetBundles\\Deep\\x.ab", "AssetBundles\\Deep\\Deeper\\y", "lang\\en.lang"] },
        { "", "*", 0, false, ["README"] },
        { "", "*.*", 0, false, ["dep.all", "README", "empty.txt"] },
        { "", "*.*", 1, true, ["AssetBundles", "AssetBundles\\Empty", "AssetBundles\\Deep", "AssetBundles\\Deep\\Deeper", "Empty2", "lang"] },
        { "", "*", 0, true, ["AssetBundles", "Empty2", "lang"] },
        { "/AssetBundles", "*.AB", 0, false, ["/AssetBundles\\lua.ab"] },
        { "AssetBundles/", "*.ab", 1, false, ["AssetBundles/\\lua.ab", "AssetBundles/\\Deep\\x.ab"] },
        { "AssetBundles", "?.ab", 1, false, ["AssetBundles\\Deep\\x.ab"] },
        { "AssetBundles", "d??.all", 0, false, ["AssetBundles\\dep.all"] },
        { "dep.all", "*.*", 1, false, [] },
        { "AssetBundles/Empty", "*.*", 1, false, [] },
        { "nothing", "*.*", 1, false, [] },
    };

    [Theory]
    [MemberData(nameof(Searches))]
    public void Searches_list_matching_entries_depth_first(string path, string pattern, int option, bool directories, string[] expected)
    {
        using var fs = Open(s_tree);
        var found = directories ? fs.GetDirectories(path, pattern, option) : fs.GetFiles(path, pattern, option);
        Assert.Equal(expected, found);
        // Each result has to work as a path again, also with the doubled separator that a start
        // path ending in a slash produces.
        foreach (var p in found)
            Assert.True(directories ? fs.DirectoryExists(p) : fs.FileExists(p), p);
    }

    [Fact]
    public void Names_match_ignoring_case_and_the_first_equal_name_wins_in_short_and_long_lists()
    {
        // The same checks run on a list of 2 entries and on one of 42, so that lookups in short
        // and long lists have to agree.
        foreach (var filler in new[] { 0, 40 })
        {
            var tree = new List<Node> { F("Same.txt", "first"), F("SAME.TXT", "second") };
            tree.AddRange(Enumerable.Range(0, filler).Select(i => F($"f{i}.bin", $"{i}")));
            using var fs = Open([.. tree]);
            Assert.Equal("first", ReadAllText(fs.OpenReadFile("same.txt")));
            // Even the exact spelling of the second entry gives the first one, because names that
            // differ only in case are equal and list order decides.
            Assert.Equal("first", ReadAllText(fs.OpenReadFile("SAME.TXT")));
            if (filler > 0)
                Assert.Equal("39", ReadAllText(fs.OpenReadFile("F39.BIN")));
        }
    }

    [Fact]
    public void Pack_with_an_empty_root_has_no_metadata()
    {
        var e = Assert.Throws<ArgumentException>(() => Open(Array.Empty<Node>()));
        Assert.Equal("KPF Not Find Meta Data", e.Message);
    }

    [Theory]
    [InlineData("self")]
    [InlineData("ancestor")]
    public void Directory_cycle_fails_the_recursive_search_instead_of_recursing(string target)
    {
        // The lists are nested: a holds f.txt and b, b holds g.txt and c, and c holds h.txt. Each
        // node's ListOffset is the place of its own children.
        var built = Build([D("a", F("f.txt", "f"), D("b", F("g.txt", "g"), D("c", F("h.txt", "h"))))]);
        var a = built.ByPath["a"];
        var b = built.ByPath["a\\b"];
        var c = built.ByPath["a\\b\\c"];
        // c's child list pointing at the list that holds c, or at the list that holds its parent b.
        var to = target == "self" ? b.ListOffset : a.ListOffset;
        // The child list offset lies 12 bytes into an entry. After this write, c leads back up the
        // tree, and a plain recursive search would go round without end.
        BinaryPrimitives.WriteUInt64LittleEndian(built.Bytes.AsSpan((int)c.EntryAt + 12), to);
        using var fs = Open(built.Bytes);
        // One search starts at the root and the other below it, since the loop has to be noticed
        // from either start.
        Assert.Throws<IOException>(() => fs.GetFiles("", "*.*", 1));
        Assert.Throws<IOException>(() => fs.GetDirectories("a", "*", 1));
        // Path walks are bounded by the path and still work.
        Assert.True(fs.FileExists("a/b/g.txt"));
    }

    [Fact]
    public void Child_list_beyond_the_metadata_fails_with_end_of_stream()
    {
        var built = Build([D("a", F("f.txt", "f"))]);
        // An offset of 2^62 lies far beyond the metadata. It is read only when the walk enters a,
        // so opening the file system still succeeds.
        BinaryPrimitives.WriteUInt64LittleEndian(built.Bytes.AsSpan((int)built.ByPath["a"].EntryAt + 12), 1UL << 62);
        using var fs = Open(built.Bytes);
        Assert.Throws<EndOfStreamException>(() => fs.FileExists("a/f.txt"));
        Assert.Throws<EndOfStreamException>(() => fs.GetFiles("", "*.*", 1));
    }

    [Fact]
    public void Metadata_cut_short_fails_with_end_of_stream()
    {
        var built = Build([F("a.txt", "a"), F("b.txt", "b")]);
        var bytes = built.Bytes;
        // Shrink the metadata record so the list loses its terminator and part of an entry.
        var meta = (int)built.TableStart;
        // The size shares its field with the flags in the top byte. It is masked out, reduced by
        // 20, and written back below with flag value 2, so that the record still counts as
        // metadata; the original size is reduced by the same amount.
        var size = BinaryPrimitives.ReadUInt64LittleEndian(bytes.AsSpan(meta)) & 0x00FFFFFFFFFFFFFF;
        BinaryPrimitives.WriteUInt64LittleEndian(bytes.AsSpan(meta), (size - 20) | (2UL << 56));
        BinaryPrimitives.WriteUInt64LittleEndian(bytes.AsSpan(meta + 16), size - 20);
        using var fs = Open(bytes);
        Assert.Throws<EndOfStreamException>(() => fs.FileExists("b.txt"));
    }

    [Fact]
    public void Hash_without_a_record_cannot_be_read()
    {
        var built = Build([F("a.txt", "a")]);
        // The content hash starts 44 bytes into an entry. Flipping its first byte leaves the name
        // intact, so the entry is found but no table record has its hash.
        built.Bytes[built.ByPath["a.txt"].EntryAt + 44] ^= 0xFF;
        using var fs = Open(built.Bytes);
        var e = Assert.Throws<IOException>(() => fs.OpenReadFile("a.txt"));
        Assert.Equal("Unable to locate file contents", e.Message);
    }

    [Fact]
    public void Disposed_file_system_leaves_the_pack_stream_open()
    {
        var stream = new MemoryStream(Build(s_tree).Bytes);
        var pack = new KPFFile(stream);
        var fs = pack.GetFileSystem();
        fs.Dispose();
        Assert.True(stream.CanRead);
        // Only the file system is closed. The pack and its stream stay usable, and a second file
        // system can be taken from the same pack.
        Assert.Throws<ObjectDisposedException>(() => fs.GetEntry("dep.all"));
        using var again = pack.GetFileSystem();
        Assert.Equal("root manifest", ReadAllText(again.OpenReadFile("dep.all")));
    }
}

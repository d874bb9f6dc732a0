/*
 * Builds real packs from a temporary directory tree and reads them back in two ways: through
 * KPFFile and its file system, and through IndependentPackReader. MakeTree writes the tree and
 * returns the files that the pack has to contain, so its dictionary serves as the expected result.
 * Each test creates the output directory before it builds, some of them through Also inside the
 * argument list. A build that fails has to return false and leave that directory empty.
 */
using System.Security.Cryptography;
using System.Text;
using Platform;
using VantorLib.KPF;

namespace Vantor.Tests.packs;

public class KPFFileBuilderTests : IDisposable
{
    /// <summary>
    /// Source and output are siblings below this directory, so a pack being written never lies
    /// inside the tree that is being packed. Dispose removes both.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("kpfbuild").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private string Source => Path.Combine(_root, "src");

    private string Out => Path.Combine(_root, "out");

    /// <summary>A tree with nested and empty directories, equal contents, ignored and stored names.</summary>
    internal static Dictionary<string, byte[]> MakeTree(string dir)
    {
        // Keys are paths relative to the root with forward slashes, the form in which the
        // independent reader returns them. Results from the file system have their backslashes
        // replaced before they are compared.
        var files = new Dictionary<string, byte[]>
        {
            ["dep.all"] = Encoding.UTF8.GetBytes("ABDJ{}"),
            ["lua.ab"] = Enumerable.Range(0, 70_000).Select(i => (byte)(i % 251)).ToArray(),
            ["empty.txt"] = [],
            ["same1.txt"] = Encoding.UTF8.GetBytes("equal content"),
            ["AssetBundles/same2.txt"] = Encoding.UTF8.GetBytes("equal content"),
            ["AssetBundles/c.mp3"] = [9, 8, 7, 6, 5, 4, 3, 2, 1],
            ["AssetBundles/d.MP3"] = new byte[500],
            ["AssetBundles/Deep/Deeper/x.ab"] = Encoding.UTF8.GetBytes(new string('x', 3000)),
            ["lang/en.lang"] = Encoding.UTF8.GetBytes("hello=Hello"),
            ["lang/名前.txt"] = Encoding.UTF8.GetBytes("unicode name"),
        };
        foreach (var (path, content) in files)
        {
            var full = Path.Combine(dir, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllBytes(full, content);
        }
        Directory.CreateDirectory(Path.Combine(dir, "Empty"));
        Directory.CreateDirectory(Path.Combine(dir, "AssetBundles", "Empty"));
        Directory.CreateDirectory(Path.Combine(dir, "AssetBundles", "Deep", "NothingHere"));
        // The three files written from here on are not added to the dictionary. A builder that
        // packed one of them would fail the comparison of the listed names.
        File.WriteAllText(Path.Combine(dir, "a.meta"), "ignored");
        File.WriteAllText(Path.Combine(dir, "AssetBundles", "b.manifest"), "ignored");
        File.WriteAllText(Path.Combine(dir, "lang", ".DS_Store"), "ignored");
        return files;
    }

    [Fact]
    public void Built_pack_reads_back_every_file_with_its_md5()
    {
        var files = MakeTree(Source);
        // The capture has to be in place before the build starts, because the completion message
        // is looked up in its lines afterwards.
        using var log = new LogCapture();
        Assert.True(new KPFFileBuilder().TryBuildKPFFromDirectory(Out.Also(Directory.CreateDirectory), "data", Source));
        var packPath = Path.Combine(Out, "data.kpf");
        Assert.Contains(log.Lines, l => l.Type == LogType.Log && l.Message == packPath + " Build Complete");
        // The pack has to be the only file left, so a temporary file that stayed behind would fail
        // here.
        Assert.Equal(["data.kpf"], Directory.GetFiles(Out).Select(Path.GetFileName));

        using var stream = File.OpenRead(packPath);
        using var fs = new KPFFile(stream).GetFileSystem();
        // Option 1 searches the subdirectories too. Both sides are sorted ordinally because the
        // order of entries in the pack is not what this test checks.
        var listed = fs.GetFiles("", "*.*", 1).Select(p => p.Replace('\\', '/')).Order(StringComparer.Ordinal);
        Assert.Equal(files.Keys.Order(StringComparer.Ordinal), listed);
        foreach (var (path, content) in files)
        {
            Assert.Equal(MD5.HashData(content), fs.GetFileHash(path));
            Assert.Equal(content, KPFFileTests.ReadAll(fs.OpenReadFile("/" + path)));
            Assert.Equal(HashHelper.FileMD5(Path.Combine(Source, path)), HashHelper.hashBytesToString(fs.GetFileHash(path)));
        }
        Assert.True(fs.DirectoryExists("Empty"));
        Assert.Equal(0ul, fs.GetEntry("AssetBundles/Empty")!.SubdirOffset);
        Assert.False(fs.FileExists("a.meta"));
        Assert.False(fs.FileExists("AssetBundles/b.manifest"));
        Assert.False(fs.FileExists("lang/.DS_Store"));

        var entry = fs.GetEntry("lang/en.lang")!;
        var info = new FileInfo(Path.Combine(Source, "lang", "en.lang"));
        // The pack keeps times as Unix milliseconds in UTC, so the parts of the file time below a
        // millisecond are dropped before comparing.
        Assert.Equal((ulong)new DateTimeOffset(info.LastWriteTimeUtc).ToUnixTimeMilliseconds(), entry.LastWriteTime);
        Assert.Equal((uint)info.Attributes, entry.Attributes);
    }

    [Fact]
    public void Built_pack_follows_the_format_for_an_independent_reader()
    {
        var files = MakeTree(Source);
        Assert.True(new KPFFileBuilder().TryBuildKPFFromDirectory(Out.Also(Directory.CreateDirectory), "data", Source));
        var directories = new List<string>();
        var items = IndependentPackReader.ReadAll(File.ReadAllBytes(Path.Combine(Out, "data.kpf")), directories);
        Assert.Equal(files.Keys.Order(StringComparer.Ordinal), items.Select(i => i.Path).Order(StringComparer.Ordinal));
        foreach (var item in items)
        {
            Assert.Equal(files[item.Path], item.Content);
            Assert.Equal(MD5.HashData(item.Content), item.Hash);
        }
        // The two MP3 files show that the extension is compared with its case: c.mp3 is stored as
        // its 9 bytes with flags 0, while d.MP3 is deflated and has flags 4.
        var mp3 = items.Single(i => i.Path == "AssetBundles/c.mp3");
        Assert.Equal(0, mp3.Flags);
        Assert.Equal(9ul, mp3.StoredSize);
        Assert.Equal(4, items.Single(i => i.Path == "AssetBundles/d.MP3").Flags);
        // An empty file is still one complete raw deflate stream: a final empty fixed block, 03 00.
        var empty = items.Single(i => i.Path == "empty.txt");
        Assert.Equal((4, 2ul), (empty.Flags, empty.StoredSize));
        // Equal contents are not merged. Both files come back, and the reader has already required
        // a separate table record for each of them.
        Assert.Equal(2, items.Count(i => i.Content.AsSpan().SequenceEqual("equal content"u8)));
        Assert.Equal(["AssetBundles", "AssetBundles/Deep", "AssetBundles/Deep/Deeper", "AssetBundles/Deep/NothingHere", "AssetBundles/Empty", "Empty", "lang"], directories.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Empty_root_gives_a_pack_without_metadata()
    {
        Directory.CreateDirectory(Source);
        Assert.True(new KPFFileBuilder().TryBuildKPFFromDirectory(Out.Also(Directory.CreateDirectory), "none", Source));
        using var stream = File.OpenRead(Path.Combine(Out, "none.kpf"));
        var pack = new KPFFile(stream);
        // The metadata record is still written for an empty root, but with size 0. The pack itself
        // therefore opens, and only asking for its file system throws.
        Assert.Equal(0ul, pack.LocateMeta()!.OriginalSize);
        var e = Assert.Throws<ArgumentException>(() => pack.GetFileSystem());
        Assert.Equal("KPF Not Find Meta Data", e.Message);
    }

    [Fact]
    public void Failure_is_logged_reported_and_leaves_no_pack()
    {
        Directory.CreateDirectory(Out);
        // An older pack of the same name is put in place first, so the empty directory asserted
        // below proves that a failed build removes it as well and no stale pack can pass for the
        // new one.
        File.WriteAllText(Path.Combine(Out, "data.kpf"), "an old pack");
        using var log = new LogCapture();
        var builder = new KPFFileBuilder();
        Assert.False(builder.TryBuildKPFFromDirectory(Out, "data", Path.Combine(_root, "missing")));
        Assert.Contains(log.Lines, l => l.Type == LogType.Exception && l.Message.Contains("missing"));
        Assert.DoesNotContain(log.Lines, l => l.Message.EndsWith(" Build Complete"));
        Assert.Empty(Directory.GetFiles(Out));
        // The script-facing form swallows the failure.
        builder.BuildKPFFromDirectory(Out, "data", Path.Combine(_root, "missing"));
    }

    [Fact]
    public void Existing_pack_of_that_name_is_replaced()
    {
        MakeTree(Source);
        Directory.CreateDirectory(Out);
        File.WriteAllText(Path.Combine(Out, "data.kpf"), "an old pack");
        new KPFFileBuilder().BuildKPFFromDirectory(Out, "data", Source);
        using var stream = File.OpenRead(Path.Combine(Out, "data.kpf"));
        using var fs = new KPFFile(stream).GetFileSystem();
        Assert.True(fs.FileExists("lang/en.lang"));
    }

    [Fact]
    public void Linked_directory_loop_fails_the_build_instead_of_recursing()
    {
        MakeTree(Source);
        try
        {
            // The link leads from lang/loop back to the root, so following it would give
            // lang/loop/lang/loop and so on without end. The build has to return false instead of
            // overflowing the stack.
            Directory.CreateSymbolicLink(Path.Combine(Source, "lang", "loop"), Source);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or PlatformNotSupportedException)
        {
            return; // no symbolic links here
        }
        Assert.False(new KPFFileBuilder().TryBuildKPFFromDirectory(Out.Also(Directory.CreateDirectory), "data", Source));
        Assert.Empty(Directory.GetFiles(Out));
    }
}

internal static class TestExtensions
{
    /// <summary>
    /// Runs the action on the path and hands the path back, dropping the action's own result.
    /// Arguments are evaluated before the call, so the directory exists by the time the builder
    /// runs.
    /// </summary>
    public static string Also(this string path, Func<string, DirectoryInfo> action)
    {
        action(path);
        return path;
    }
}

/*
 * Exercises merging, rebuilding and diffing of packs. Inputs come from the byte-level writer in
 * TestPack, or in one test from KPFFileBuilder, so the readers and writers under test are checked
 * against bytes they did not produce. Write puts an input pack into the temp directory, Merge
 * combines two of them there, and OpenOut reopens the result by its bare name. Where hashes or
 * stored flags matter, IndependentPackReader parses the output as well. Tests that assert on log
 * lines create the LogCapture before the call under test, since it only collects while alive.
 */
using System.Security.Cryptography;
using System.Text;
using Platform;
using VantorLib.ABX;
using VantorLib.KPF;
using static Vantor.Tests.bundles.AssetBundleXMetaDataReaderTests;
using static Vantor.Tests.packs.TestPack;

namespace Vantor.Tests.packs;

public class KPFMergeTests : IDisposable
{
    /// <summary>
    /// The two names differ in whether dep.all has a record for them. Merge and rebuild drop the
    /// unlisted one, while plain names such as x.ab are copied without a record, so the filter
    /// depends on the form of name that FileName yields.
    /// </summary>
    private static readonly string s_listed = BundleNames.FileName("assets.listed");
    private static readonly string s_unlisted = BundleNames.FileName("assets.unlisted");

    private readonly string _dir = Directory.CreateTempSubdirectory("kpfmerge").FullName;

    /// <summary>
    /// xUnit builds a new instance for each test case, so cases never share this directory. Streams
    /// into it have to be closed by then, because Windows refuses to delete an open file.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string Write(string name, IList<Node> tree)
    {
        var path = Path.Combine(_dir, name);
        File.WriteAllBytes(path, Build(tree).Bytes);
        return path;
    }

    private static Node Dep(params string[] records) => F("dep.all", ManifestOf(records));

    /// <summary>
    /// Hands back the stream with the file system because the caller must dispose both. Callers
    /// nest the using statements so that the file system goes first and the stream it reads from
    /// goes last.
    /// </summary>
    private (KPFFileSystem Fs, FileStream Stream) OpenOut(string name)
    {
        var stream = File.OpenRead(Path.Combine(_dir, name + ".kpf"));
        return (new KPFFile(stream).GetFileSystem(), stream);
    }

    /// <summary>
    /// The older pack is passed as an open stream and the newer one as a path, so only the newer
    /// side can be missing or unreadable inside TryMerge. The result lands in the temp directory as
    /// outName plus ".kpf".
    /// </summary>
    private bool Merge(string older, string newer, string outName = "update")
    {
        using var stream = File.OpenRead(older);
        return new KPFFile(stream).TryMerge(newer, outName, _dir);
    }

    [Fact]
    public void Merge_keeps_the_newer_copy_in_one_flat_root_list()
    {
        // AssetBundles is an empty file here, not a directory. It must survive the merge as an
        // ordinary root entry.
        var older = Write("old.kpf", [F("AssetBundles", ""), Dep(Record(s_listed, "listed")), F("lua.ab", "old lua"), F("x.ab", "old x"),
            F(s_listed, "listed bundle"), F(s_unlisted, "unlisted bundle")]);
        var newer = Write("new.kpf", [Dep(Record(s_listed, "listed new")), F("lua.ab", "new lua")]);
        using var log = new LogCapture();
        Assert.True(Merge(older, newer));
        var outPath = Path.Combine(_dir, "update.kpf");
        Assert.Contains(log.Lines, l => l.Message == outPath + " Merge Complete");

        var (fs, stream) = OpenOut("update");
        using (stream)
        using (fs)
        {
            // Six older and two newer entries give five: dep.all and lua.ab overlap and the
            // unlisted bundle is dropped. The order is that of the older pack.
            Assert.Equal(["AssetBundles", "dep.all", "lua.ab", "x.ab", s_listed], fs.GetFiles("", "*.*", 1));
            // The merged pack has no directory, yet a path under /AssetBundles/ must still resolve
            // to the root entry with that leaf name.
            Assert.Equal("new lua", ReadAllText(fs.OpenReadFile("/AssetBundles/lua.ab")));
            Assert.Equal("old x", ReadAllText(fs.OpenReadFile("/AssetBundles/x.ab")));
            Assert.Equal("listed bundle", ReadAllText(fs.OpenReadFile("/AssetBundles/" + s_listed)));
            Assert.Contains("listed new", ReadAllText(fs.OpenReadFile("/AssetBundles/dep.all")));
            Assert.False(fs.FileExists(s_unlisted));
        }
        // A second parse by separate code, so that an error shared by the pack writer and reader
        // cannot hide. The stored hash has to be the MD5 of the content.
        var items = IndependentPackReader.ReadAll(File.ReadAllBytes(outPath));
        Assert.Equal(5, items.Count);
        Assert.All(items, i => Assert.Equal(MD5.HashData(i.Content), i.Hash));
    }

    [Fact]
    public void Merge_flattens_nested_packs_and_copies_stored_bytes_unchanged()
    {
        var src = Path.Combine(_dir, "tree");
        var files = KPFFileBuilderTests.MakeTree(src);
        Assert.True(new KPFFileBuilder().TryBuildKPFFromDirectory(_dir, "base", src));
        var newer = Write("new.kpf", [Dep(), F("same1.txt", "replaced")]);
        Assert.True(Merge(Path.Combine(_dir, "base.kpf"), newer));

        var (fs, stream) = OpenOut("update");
        using (stream)
        using (fs)
        {
            foreach (var (path, content) in files)
            {
                // Merging discards directories, so AssetBundles/c.mp3 is looked up as c.mp3. This
                // works only while leaf names in the tree stay distinct.
                var leaf = path.Split('/')[^1];
                // The newer pack brings its own dep.all, so the tree's bytes for that file are not
                // what the merge keeps.
                if (path == "dep.all")
                    continue;
                var expected = path == "same1.txt" ? Encoding.UTF8.GetBytes("replaced") : content;
                Assert.Equal(expected, KPFFileTests.ReadAll(fs.OpenReadFile(leaf)));
            }
            Assert.Empty(fs.GetDirectories("", "*.*", 1));
        }
        // Flags of 0 mean the data was stored without compression. The merge must carry that over
        // instead of compressing the file on its way through.
        var mp3 = IndependentPackReader.ReadAll(File.ReadAllBytes(Path.Combine(_dir, "update.kpf"))).Single(i => i.Path == "c.mp3");
        Assert.Equal(0, mp3.Flags);
        Assert.Equal(files["AssetBundles/c.mp3"], mp3.Content);
    }

    [Fact]
    public void Newer_path_differing_only_in_case_replaces_the_older_one()
    {
        var older = Write("old.kpf", [Dep(), F("Lua.AB", "old lua"), F("keep.txt", "kept")]);
        var newer = Write("new.kpf", [Dep(), F("lua.ab", "new lua")]);
        Assert.True(Merge(older, newer));
        var (fs, stream) = OpenOut("update");
        using (stream)
        using (fs)
        {
            // Names match without regard to case, and the surviving entry takes the newer
            // spelling: Lua.AB is gone and lua.ab stands in its place.
            Assert.Equal(["dep.all", "lua.ab", "keep.txt"], fs.GetFiles("", "*.*", 0));
            Assert.Equal("new lua", ReadAllText(fs.OpenReadFile("LUA.AB")));
        }
    }

    [Fact]
    public void Equal_contents_both_read_back_after_merge_and_rebuild()
    {
        // A directory entry holds a content hash but no data offset, so files with equal bytes
        // cannot be told apart by hash. Three such names, spread over both packs, must all stay
        // readable.
        var older = Write("old.kpf", [Dep(), F("a.txt", "same"), F("b.txt", "same")]);
        var newer = Write("new.kpf", [Dep(), F("c.txt", "same")]);
        Assert.True(Merge(older, newer));
        Assert.True(new KPFFileReBuild().TryReBuildKPFFile(Path.Combine(_dir, "update.kpf"), "rebuilt", _dir, ["c.txt", "a.txt", "b.txt"]));
        foreach (var name in new[] { "update", "rebuilt" })
        {
            var (fs, stream) = OpenOut(name);
            using (stream)
            using (fs)
            {
                foreach (var file in new[] { "a.txt", "b.txt", "c.txt" })
                    Assert.Equal("same", ReadAllText(fs.OpenReadFile(file)));
            }
        }
    }

    [Theory]
    [InlineData("no manifest")]
    [InlineData("newer missing")]
    [InlineData("newer corrupt")]
    public void Failed_merge_is_logged_reported_and_leaves_no_pack(string how)
    {
        var older = Write("old.kpf", [Dep(), F("a.txt", "a")]);
        var newer = Path.Combine(_dir, "new.kpf");
        // The "newer missing" case has no branch: nothing is written, so the path points at no
        // file.
        if (how == "no manifest")
            Write("new.kpf", [F("b.txt", "b")]);
        else if (how == "newer corrupt")
            File.WriteAllText(newer, "not a pack at all, just some text that is long enough to fill a header........................................................");
        using var log = new LogCapture();
        Assert.False(Merge(older, newer));
        Assert.Contains(log.Lines, l => l.Type == LogType.Exception);
        Assert.DoesNotContain(log.Lines, l => l.Message.EndsWith(" Merge Complete"));
        // Neither the finished name nor the .part name may exist after a failure, so a later run
        // cannot pick up a half-written pack.
        Assert.False(File.Exists(Path.Combine(_dir, "update.kpf")));
        Assert.False(File.Exists(Path.Combine(_dir, "update.kpf.part")));
        // The script-facing form only logs.
        using var stream = File.OpenRead(older);
        // Needs no assertion, because an exception escaping Merge would fail the test.
        new KPFFile(stream).Merge(newer, "update", _dir);
    }

    [Fact]
    public void Rebuild_copies_the_listed_files_in_order_with_the_40_character_rule()
    {
        var old = Write("old.kpf", [Dep(Record(s_listed, "listed")), F("a.txt", "a"), F("b.txt", "b"), F(s_listed, "listed"), F(s_unlisted, "unlisted")]);
        using var log = new LogCapture();
        // The request order is kept and the repeated b.txt is written twice. The unlisted bundle
        // is skipped without failing the call, and dep.all is absent from the output because it
        // was not requested.
        Assert.True(new KPFFileReBuild().TryReBuildKPFFile(old, "part", _dir, ["b.txt", s_unlisted, "a.txt", s_listed, "b.txt"]));
        Assert.Contains(log.Lines, l => l.Message == Path.Combine(_dir, "part.kpf") + " ReBuild Complete");
        var (fs, stream) = OpenOut("part");
        using (stream)
        using (fs)
            Assert.Equal(["b.txt", "a.txt", s_listed, "b.txt"], fs.GetFiles("", "*.*", 0));

        // A name the source pack lacks fails the whole rebuild, unlike an unlisted bundle, and
        // a.txt alone is not left behind as a partial pack.
        Assert.False(new KPFFileReBuild().TryReBuildKPFFile(old, "bad", _dir, ["a.txt", "missing.txt"]));
        Assert.False(File.Exists(Path.Combine(_dir, "bad.kpf")));
    }

    [Fact]
    public void Diff_lists_appends_then_changes_and_logs_three_reports()
    {
        var a = new KPFFile(new MemoryStream(Build([Dep(Record("x.ab", "old x")), F("x.ab", "x1"), F("gone.ab", "g"), F("same.ab", "s")]).Bytes));
        var b = new KPFFile(new MemoryStream(Build([Dep(Record("x.ab", "new x"), Record("new.ab", "fresh")), F("new.ab", "n"), F("same.ab", "s"), F("x.ab", "x2")]).Bytes));
        using var log = new LogCapture();
        // Additions come first, then entries whose hash changed. same.ab is left out because its
        // content is equal, and gone.ab appears only in the log, not in the returned list.
        Assert.Equal(["new.ab", "dep.all", "x.ab"], a.DiffFileList(b));
        var lines = log.Lines.Select(l => l.Message).ToList();
        Assert.Contains("File Diff List Appends: \n(new.ab, fresh)", lines);
        Assert.Contains("File Diff List Removed: \n(gone.ab, Unknown???)", lines);
        // The label for x.ab comes from the manifest of the argument pack, hence "new x" and not
        // "old x". Files without a record, dep.all included, get the Unknown label.
        Assert.Contains("MD5 Diff List: \n(dep.all, Unknown???)\n(x.ab, new x)", lines);
    }

    [Fact]
    public void Diff_of_identical_packs_is_empty_and_a_missing_manifest_is_raised()
    {
        var bytes = Build([Dep(), F("a.ab", "a")]).Bytes;
        var a = new KPFFile(new MemoryStream(bytes));
        using (var log = new LogCapture())
        {
            Assert.Empty(a.DiffFileList(new KPFFile(new MemoryStream(bytes))));
            var lines = log.Lines.Select(l => l.Message).ToList();
            // The three headings are logged even when there is nothing to list under them.
            Assert.Contains("File Diff List Appends: \n", lines);
            Assert.Contains("File Diff List Removed: \n", lines);
            Assert.Contains("MD5 Diff List: \n", lines);
        }
        var noManifest = new KPFFile(new MemoryStream(Build([F("a.ab", "a")]).Bytes));
        // Unlike TryMerge, which turns a missing manifest into false, the diff lets the exception
        // reach its caller.
        var e = Assert.Throws<FileNotFoundException>(() => a.DiffFileList(noManifest));
        Assert.Equal("No such file or directory", e.Message);
    }
}

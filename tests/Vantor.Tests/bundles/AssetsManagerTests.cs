/*
 * Runs AssetsManager against real files: a package zip that holds the base pack, and a data folder
 * that may hold version.hig, update.kpf, updateNew.kpf and the leftovers of a broken merge. The
 * constructor writes the package, a test then lays out the data folder, and Start creates the
 * manager and calls Init. Files must be in place before Start, because Init decides which packs to
 * merge, mount or set aside. Files then tells what start-up left on disk, and AssertServes tells
 * which pack answers lookups. The packs are static and shared, so tests damage copies of them.
 */
using Platform;
using VantorLib.ABX;
using static Vantor.Tests.bundles.AssetBundleXMetaDataReaderTests;
using static Vantor.Tests.packs.TestPack;

namespace Vantor.Tests.bundles;

public sealed class AssetsManagerTests : VantorEngineTestBase
{
    /// <summary>
    /// lua.ab is in each of the three packs with a different text, so reading it tells which pack
    /// answers. only-base.ab, stored.ab and sub/x.ab are in this pack alone and show that lookups
    /// fall through to it.
    /// </summary>
    private static readonly byte[] s_base = Build(
    [
        D("AssetBundles",
            F("dep.all", ManifestOf()),
            F("lua.ab", "base lua"),
            F("only-base.ab", "base only " + new string('z', 5000)),
            F("stored.ab", "base stored", compress: false),
            D("sub", F("x.ab", "x"))),
    ]).Bytes;

    // Hot-fix packs are flat; the "AssetBundles" file entry lets /AssetBundles/ paths find the root's files.
    private static readonly byte[] s_old = Build([F("AssetBundles", ""), F("dep.all", ManifestOf()), F("lua.ab", "old lua"), F("old.ab", "old extra")]).Bytes;
    /// <summary>
    /// Has no old.ab. Finding "new lua" together with old.ab therefore proves a merge, and "new
    /// lua" without it proves that this pack serves by itself.
    /// </summary>
    private static readonly byte[] s_new = Build([F("AssetBundles", ""), F("dep.all", ManifestOf()), F("lua.ab", "new lua")]).Bytes;

    /// <summary>
    /// Kept so that Dispose and the tests that start twice can destroy the manager; stays null
    /// until a test creates one.
    /// </summary>
    private AssetsManager? _manager;

    /// <summary>
    /// The test framework makes a new instance for each test case, so each one begins with an empty
    /// hot-fix state and a fresh package.
    /// </summary>
    public AssetsManagerTests()
    {
        Directory.CreateDirectory(DataDir);
        WriteApk(compressBase: false);
    }

    public override void Dispose()
    {
        if (_manager is not null)
            EngineObject.DestroyImmediate(_manager.gameObject);
        base.Dispose();
    }

    /// <summary>
    /// The base pack is mounted only when its zip entry is stored, so compressBase: true yields a
    /// package whose pack is present but unusable. Leaving basePack out means s_base.
    /// </summary>
    private void WriteApk(bool compressBase, byte[]? basePack = null) =>
        TestZip.WriteFile(ApkPath, [new("AndroidManifest.xml", "<manifest/>"u8.ToArray(), Compress: true), new("assets/data.kpf", basePack ?? s_base, compressBase)]);

    private string InData(string name) => Path.Combine(DataDir, name);

    private void Put(string name, byte[] bytes) => File.WriteAllBytes(InData(name), bytes);

    /// <summary>
    /// Does not destroy an earlier manager; a test that starts again has to do that first. The
    /// field is set before Init, so Dispose still cleans up if Init throws.
    /// </summary>
    private AssetsManager Start()
    {
        _manager = new GameObject("AssetRoot").AddComponent<AssetsManager>();
        _manager.Init();
        return _manager;
    }

    /// <summary>A fresh start at version 4 whose update.kpf is the old pack with byte <paramref name="at"/> flipped by <paramref name="mask"/>.</summary>
    private AssetsManager StartOverDamagedOldPack(int at, byte mask)
    {
        // Cloned because s_old is shared by the whole class and a flipped byte would spoil later
        // tests.
        var damaged = (byte[])s_old.Clone();
        damaged[at] ^= mask;
        // The pattern also matches names such as update.kpf.bad, so a set-aside pack found after
        // Start comes from this round and not from an earlier one.
        foreach (var f in Directory.GetFiles(DataDir, "*.kpf*"))
            File.Delete(f);
        // Rewritten each time, since a start that rejects the pack sets the version to -1 and the
        // next round would then ignore update.kpf.
        File.WriteAllText(InData("version.hig"), "4");
        Put("update.kpf", damaged);
        if (_manager is not null)
            EngineObject.DestroyImmediate(_manager.gameObject);
        return Start();
    }

    private static string Text(AssetsManager m, string path) => System.Text.Encoding.UTF8.GetString(m.ReadAll(path));

    /// <summary>The persistent data folder as "name" or "version.hig=text", sorted.</summary>
    private string Files() => string.Join(",", Directory.GetFiles(DataDir).Select(Path.GetFileName).Order(StringComparer.Ordinal)
        .Select(n => n == "version.hig" ? n + "=" + File.ReadAllText(InData(n)) : n));

    /// <summary>Which pack serves: "base", "old", "new" or "merged", checked through the manager's lookups.</summary>
    private static void AssertServes(AssetsManager m, string mounted)
    {
        Assert.True(m.isVaild);
        // The last arm covers both "new" and "merged", where the newer Lua text wins; old.ab below
        // tells those two apart.
        var lua = mounted switch { "base" => "base lua", "old" => "old lua", _ => "new lua" };
        Assert.Equal(lua, Text(m, "/AssetBundles/lua.ab"));
        Assert.Equal(mounted is "old" or "merged", m.FileExist("/AssetBundles/old.ab"));
        // The odd case and the backslash are deliberate: a path must find its file whichever way
        // it is written.
        if (mounted is "old" or "merged")
            Assert.Equal("old extra", Text(m, "/assetbundles\\OLD.ab"));
        // Held by the base pack alone, so it must be readable whatever hot-fix pack lies on top.
        Assert.StartsWith("base only", Text(m, "/AssetBundles/only-base.ab"));
    }

    /// <summary>
    /// Columns: version text, whether update.kpf and updateNew.kpf exist, files left, serving pack,
    /// resulting version. A missing, unreadable or negative version deletes update.kpf, leaves
    /// updateNew.kpf waiting and serves the base pack. From 0 up, one pack alone ends up as
    /// update.kpf, two are merged into it, and none resets the version to -1. For example " 3 "
    /// with both packs gives "merged" and 3, and the file keeps its spaces.
    /// </summary>
    [Theory]
    [InlineData(null, false, false, "", "base", -1)]
    [InlineData(null, true, false, "", "base", -1)]
    [InlineData(null, false, true, "updateNew.kpf", "base", -1)]
    [InlineData(null, true, true, "updateNew.kpf", "base", -1)]
    [InlineData("abc", false, false, "version.hig=abc", "base", -1)]
    [InlineData("abc", true, false, "version.hig=abc", "base", -1)]
    [InlineData("abc", false, true, "updateNew.kpf,version.hig=abc", "base", -1)]
    [InlineData("abc", true, true, "updateNew.kpf,version.hig=abc", "base", -1)]
    [InlineData("-1", false, false, "version.hig=-1", "base", -1)]
    [InlineData("-1", true, false, "version.hig=-1", "base", -1)]
    [InlineData("-1", false, true, "updateNew.kpf,version.hig=-1", "base", -1)]
    [InlineData("-1", true, true, "updateNew.kpf,version.hig=-1", "base", -1)]
    [InlineData("0", false, false, "version.hig=-1", "base", -1)]
    [InlineData("0", true, false, "update.kpf,version.hig=0", "old", 0)]
    [InlineData("0", false, true, "update.kpf,version.hig=0", "new", 0)]
    [InlineData("0", true, true, "update.kpf,version.hig=0", "merged", 0)]
    [InlineData(" 3 ", false, false, "version.hig=-1", "base", -1)]
    [InlineData(" 3 ", true, false, "update.kpf,version.hig= 3 ", "old", 3)]
    [InlineData(" 3 ", false, true, "update.kpf,version.hig= 3 ", "new", 3)]
    [InlineData(" 3 ", true, true, "update.kpf,version.hig= 3 ", "merged", 3)]
    public void Hot_fix_states_at_start(string? version, bool update, bool updateNew, string filesAfter, string mounted, int versionAfter)
    {
        if (version is not null)
            File.WriteAllText(InData("version.hig"), version);
        if (update)
            Put("update.kpf", s_old);
        if (updateNew)
            Put("updateNew.kpf", s_new);

        var m = Start();

        Assert.Equal(filesAfter, Files());
        AssertServes(m, mounted);
        Assert.Equal(versionAfter, m.hotfixVersion);
        // With no old pack to merge with, the new one becomes update.kpf byte for byte.
        if (mounted == "new")
            Assert.Equal(s_new, File.ReadAllBytes(InData("update.kpf")));
        Assert.DoesNotContain(Logs, l => l.Type is LogType.Error or LogType.Exception);
    }

    [Fact]
    public void A_merge_start_logs_every_step_in_order()
    {
        File.WriteAllText(InData("version.hig"), "2");
        Put("update.kpf", s_old);
        Put("updateNew.kpf", s_new);
        Start();
        // The path line is left out of the ordered list and checked by itself at the end, so its
        // position does not matter.
        var lines = Messages.Where(l => !l.StartsWith("Android Assets Path: ", StringComparison.Ordinal)).ToList();
        Assert.Equal(
        [
            "Ver:-1/2",
            "updateNew.kpf found!",
            InData("updateMerge.kpf") + " Merge Complete",
            "Merge KPF Complete",
            "Update.kpf Prepared",
            "Update.kpf Loaded",
        ], lines);
        Assert.Contains("Android Assets Path: " + ApkPath, Messages);
    }

    [Fact]
    public void Starts_without_a_hot_fix_version_log_why()
    {
        Start();
        Assert.Contains("Ver:-1/-1", Messages);
        // Matched to the letter, spelling included, so the message and this check have to change
        // together.
        Assert.Contains("verL > verH, donot need udpate.kpf", Messages);
    }

    /// <summary>
    /// Each row pairs a label with a function that damages a pack. The functions receive the shared
    /// s_new and must return a new array: slicing copies, and Altered clones.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> BadNewPacks() => new()
    {
        { "garbage", _ => "this is no pack"u8.ToArray() },
        { "truncated", b => b[..(b.Length / 2)] },
        { "empty", _ => [] },
        // Structure intact, content no longer matching its hash: only the check after the merge sees it.
        { "altered content", b => Altered(b, "new lua") },
    };

    private static byte[] Altered(byte[] pack, string text)
    {
        var bytes = (byte[])pack.Clone();
        // Finds the text only if the pack holds it uncompressed; otherwise the result is -1 and
        // the fallback below applies.
        var at = bytes.AsSpan().IndexOf(System.Text.Encoding.UTF8.GetBytes(text));
        if (at < 0)
        {
            // Compressed content: damage the middle of the data area instead.
            at = 140;
        }
        // Flipping this one bit changes letter case: 'n' (0x6E) becomes 'N' (0x4E), so "new lua"
        // turns into "New lua" with its length unchanged.
        bytes[at] ^= 0x20;
        return bytes;
    }

    [Theory]
    [MemberData(nameof(BadNewPacks))]
    public void A_bad_new_pack_keeps_the_last_good_pack_and_is_set_aside(string what, Func<byte[], byte[]> damage)
    {
        File.WriteAllText(InData("version.hig"), "4");
        Put("update.kpf", s_old);
        Put("updateNew.kpf", damage(s_new));

        var m = Start();

        // The bad pack is renamed, not deleted, and the version stays 4 because a usable hot-fix
        // is still there.
        Assert.Equal("update.kpf,updateNew.kpf.bad,version.hig=4", Files());
        Assert.Equal(s_old, File.ReadAllBytes(InData("update.kpf")));
        AssertServes(m, "old");
        Assert.Equal(4, m.hotfixVersion);
        Assert.DoesNotContain("Merge KPF Complete", Messages);
        Assert.Contains(Logs, l => l.Type == LogType.Error && l.Message.StartsWith("Merge KPF Failed", StringComparison.Ordinal));
        // The label only names the row in test output; it plays no part in the behaviour under
        // test.
        Assert.True(what.Length > 0);

        // The set-aside pack does not fail again at the next start.
        EngineObject.DestroyImmediate(m.gameObject);
        var again = Start();
        AssertServes(again, "old");
        // Messages still holds the lines of the first start, so a single match means the second
        // start logged no failure.
        Assert.Single(Messages, l => l.StartsWith("Merge KPF Failed", StringComparison.Ordinal));
    }

    [Theory]
    [MemberData(nameof(BadNewPacks))]
    public void A_bad_new_pack_without_an_old_one_leaves_the_base_pack_serving(string what, Func<byte[], byte[]> damage)
    {
        File.WriteAllText(InData("version.hig"), "4");
        Put("updateNew.kpf", damage(s_new));

        var m = Start();

        // With neither pack left to use, the version falls back to -1, so later starts go straight
        // to the base pack.
        Assert.Equal("updateNew.kpf.bad,version.hig=-1", Files());
        AssertServes(m, "base");
        Assert.Equal(-1, m.hotfixVersion);
        Assert.DoesNotContain("Merge KPF Complete", Messages);
        Assert.True(what.Length > 0);
    }

    [Fact]
    public void Any_damaged_byte_of_a_new_pack_either_merges_or_leaves_the_old_pack_serving()
    {
        // Written once, before the loop: the good old pack is put back in each round, so the
        // version is not reset and the new pack keeps being considered.
        File.WriteAllText(InData("version.hig"), "4");
        for (var i = 0; i < s_new.Length; i++)
        {
            var damaged = (byte[])s_new.Clone();
            // XOR with 0xFF inverts the byte, so it is sure to differ from the original whatever
            // its value.
            damaged[i] ^= 0xFF;
            foreach (var f in Directory.GetFiles(DataDir, "*.kpf*"))
                File.Delete(f);
            Put("update.kpf", s_old);
            Put("updateNew.kpf", damaged);
            if (_manager is not null)
                EngineObject.DestroyImmediate(_manager.gameObject);

            var m = Start();

            Assert.True(m.FileExist("/AssetBundles/lua.ab"), "byte " + i);
            // Merged or set aside, the new pack must be gone under its own name, or the next start
            // would take it up again. The byte offset in the message shows which damage broke the
            // rule.
            Assert.False(File.Exists(InData("updateNew.kpf")), "byte " + i);
            Assert.False(File.Exists(InData("updateTemp.kpf")), "byte " + i);
            // When the new pack was rejected, the old one must be untouched to the byte, not
            // merely still readable.
            if (File.Exists(InData("updateNew.kpf.bad")))
                Assert.Equal(s_old, File.ReadAllBytes(InData("update.kpf")));
        }
    }

    [Fact]
    public void Any_damaged_byte_of_the_mounted_pack_never_stops_start_up()
    {
        for (var i = 0; i < s_old.Length; i++)
        {
            // The helper lays out the data folder anew for each offset, so the rounds do not
            // affect one another.
            var m = StartOverDamagedOldPack(i, 0xFF);

            Assert.True(m.isVaild);
            // Not every flip is rejected; but once the pack is set aside, the version must not go
            // on claiming a hot-fix.
            if (File.Exists(InData("update.kpf.bad")))
                Assert.Equal(-1, m.hotfixVersion);
        }
    }

    [Fact]
    public void A_mounted_pack_always_serves_the_manifest_and_the_lua_bundle_as_written()
    {
        var manifest = ManifestOf();
        for (var i = 0; i < s_old.Length; i++)
        {
            // 0x55 flips four of the eight bits, a different kind of damage from the full
            // inversion in the test above.
            var m = StartOverDamagedOldPack(i, 0x55);

            var lua = Text(m, "/AssetBundles/lua.ab");
            // The text may come from the hot-fix or from the base pack, but a third, garbled text
            // must not get through.
            Assert.True(lua is "old lua" or "base lua", $"byte {i}: the Lua bundle reads as '{lua}'");
            // The hot-fix and base packs hold the same empty manifest, so the comparison holds
            // whichever of them answers.
            Assert.Equal(manifest, m.ReadAll("/AssetBundles/dep.all"));
            // A pack that failed the check is set aside, and the base pack serves alone.
            if (File.Exists(InData("update.kpf.bad")))
                Assert.Equal("base lua", lua);
        }
    }

    [Fact]
    public void A_kill_in_the_middle_of_a_merge_is_recovered_at_the_next_start()
    {
        // What a merge leaves when killed while writing: the previous pack moved aside, the new
        // pack still there, a half-written output.
        File.WriteAllText(InData("version.hig"), "5");
        // There is no update.kpf here: the old pack exists only under its moved-aside name, and
        // start-up has to bring it back before merging.
        Put("updateTemp.kpf", s_old);
        Put("updateNew.kpf", s_new);
        Put("updateMerge.kpf.part", s_old[..100]);

        var m = Start();

        Assert.Equal("update.kpf,version.hig=5", Files());
        // "merged" needs old.ab, which only the moved-aside pack holds, so passing proves that it
        // was restored and not dropped. The half-written output is gone from the file list as
        // well.
        AssertServes(m, "merged");
        Assert.Contains("Merge KPF Complete", Messages);
    }

    [Fact]
    public void A_kill_after_the_replace_drops_the_previous_pack_and_merges_again()
    {
        File.WriteAllText(InData("version.hig"), "5");
        Put("update.kpf", s_old);
        // Lacks old.ab on purpose. If start-up took this leftover for the old side of the merge in
        // place of update.kpf, old.ab would be missing and the "merged" check would fail.
        Put("updateTemp.kpf", Build([F("AssetBundles", ""), F("dep.all", ManifestOf()), F("lua.ab", "ancient lua")]).Bytes);
        Put("updateNew.kpf", s_new);

        var m = Start();

        Assert.Equal("update.kpf,version.hig=5", Files());
        AssertServes(m, "merged");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_zero_length_update_pack_falls_back_to_the_last_good_pack(bool previousPackLeft)
    {
        File.WriteAllText(InData("version.hig"), "6");
        Put("update.kpf", []);
        if (previousPackLeft)
            Put("updateTemp.kpf", s_old);

        var m = Start();

        if (previousPackLeft)
        {
            // The empty file is replaced by the pack left from before, so the hot-fix and its
            // version 6 both survive.
            Assert.Equal("update.kpf,version.hig=6", Files());
            AssertServes(m, "old");
            Assert.Equal(6, m.hotfixVersion);
        }
        else
        {
            // Nothing is left to restore, so the empty file is set aside like a damaged pack and
            // the hot-fix is given up.
            Assert.Equal("update.kpf.bad,version.hig=-1", Files());
            AssertServes(m, "base");
            Assert.Equal(-1, m.hotfixVersion);
            Assert.Contains(Logs, l => l.Type == LogType.Error && l.Message.Contains("update.kpf"));
        }
    }

    [Fact]
    public void A_bad_base_pack_stops_start_up_with_its_error()
    {
        WriteApk(compressBase: false, basePack: "no pack here, only text of some length to pass the size check. ........................................................................................."u8.ToArray());
        _manager = new GameObject("AssetRoot").AddComponent<AssetsManager>();
        // Assert.Throws wants exactly IOException, so a derived type such as FileNotFoundException
        // would not pass. Unlike a bad hot-fix pack, a bad base pack is not set aside: Init
        // throws.
        var e = Assert.Throws<IOException>(_manager.Init);
        Assert.Equal("Not a vaild KPF file", e.Message);
    }

    [Fact]
    public void A_missing_package_stops_start_up()
    {
        // The constructor has already written the package, so it has to be removed again for this
        // case.
        File.Delete(ApkPath);
        _manager = new GameObject("AssetRoot").AddComponent<AssetsManager>();
        Assert.Throws<FileNotFoundException>(_manager.Init);
    }

    [Fact]
    public void A_deflated_base_pack_is_not_mounted()
    {
        WriteApk(compressBase: true);
        // Init returns normally here, in contrast to a base pack with bad content; the failure
        // shows in isVaild and in later reads.
        var m = Start();
        Assert.False(m.isVaild);
        Assert.False(m.FileExist("/AssetBundles/lua.ab"));
        var e = Assert.Throws<FileNotFoundException>(() => m.ReadAll("/AssetBundles/lua.ab"));
        Assert.Equal("No such file or directory", e.Message);
    }

    [Fact]
    public void Lookups_of_the_base_pack()
    {
        var m = Start();
        // A directory is not a file, so it is reported as missing although the pack holds it.
        Assert.False(m.FileExist("/AssetBundles/sub"));
        Assert.True(m.FileExist("/AssetBundles/sub/x.ab"));
        Assert.False(m.FileExist("/AssetBundles/none.ab"));
        var whole = m.ReadAll("/AssetBundles/only-base.ab");
        // The prefix "base only " is ten characters long, followed by 5000 times 'z'.
        Assert.Equal(10 + 5000, whole.Length);
        Assert.Equal("base stored", Text(m, "\\ASSETBUNDLES\\stored.ab"));
        var e = Assert.Throws<FileNotFoundException>(() => m.ReadAll("/AssetBundles/none.ab"));
        Assert.Equal("No such file or directory", e.Message);
    }

    [Fact]
    public void One_read_gives_what_the_lookup_and_the_whole_read_give_hot_fix_first_and_none_for_what_no_pack_holds()
    {
        // 0 is the lowest version at which update.kpf is used.
        File.WriteAllText(InData("version.hig"), "0");
        Put("update.kpf", s_old);
        var m = Start();
        // Covers a file in both packs, one only in the hot-fix, and two only in the base pack, one
        // of them in a subdirectory.
        foreach (var path in new[] { "/AssetBundles/lua.ab", "/assetbundles\\OLD.ab", "/AssetBundles/only-base.ab", "/AssetBundles/sub/x.ab" })
            Assert.Equal(m.ReadAll(path), m.TryReadAll(path));
        Assert.Equal("old lua", System.Text.Encoding.UTF8.GetString(m.TryReadAll("/AssetBundles/lua.ab")!));
        // TryReadAll answers null where ReadAll throws FileNotFoundException.
        Assert.Null(m.TryReadAll("/AssetBundles/none.ab"));
        Assert.Null(m.TryReadAll("/AssetBundles/sub"));

        WriteApk(compressBase: true);
        EngineObject.DestroyImmediate(m.gameObject);
        // update.kpf with its own lua.ab is still in the data folder, yet the answer is null:
        // without a mounted base pack the hot-fix does not serve either.
        Assert.Null(Start().TryReadAll("/AssetBundles/lua.ab"));
    }

    /// <summary>
    /// The expansion file serves only if it is reported, available, present on disk and holds the
    /// pack. Each row after the first breaks one of these and falls back to the package's own base
    /// pack.
    /// </summary>
    public static TheoryData<string, bool, bool, string> ExpansionFileRows => new()
    {
        // what the downloader reports, whether it is available, whether the file holds the base pack, which pack serves
        { "main.obb", true, true, "expansion lua" },
        { "main.obb", false, true, "base lua" },
        { "main.obb", true, false, "base lua" },
        { "missing.obb", true, true, "base lua" },
        { "", true, true, "base lua" },
    };

    [Theory]
    [MemberData(nameof(ExpansionFileRows))]
    public void The_main_expansion_file_is_mounted_when_the_downloader_reports_one_with_the_base_pack(string reported, bool available, bool holdsPack, string serves)
    {
        // Written under this name in each row, so the "missing.obb" row reports a path where no
        // file exists.
        var expansion = Path.Combine(Root, "main.obb");
        TestZip.WriteFile(expansion, holdsPack
            ? [new("assets/data.kpf", Build([D("AssetBundles", F("lua.ab", "expansion lua"))]).Bytes)]
            : [new("assets/readme.txt", "no pack"u8.ToArray())]);
        // An empty name in the row becomes a null MainFile, meaning that the downloader reports no
        // file at all.
        ExpansionFiles.downloader = new boot.StandInDownloader
        {
            available = available,
            Folder = Root,
            MainFile = reported.Length == 0 ? null : Path.Combine(Root, reported),
        };
        var m = Start();
        Assert.Equal(serves, Text(m, "/AssetBundles/lua.ab"));
    }

    [Fact]
    public void Only_the_expansion_file_holding_the_base_pack_still_mounts_it()
    {
        // The package holds no base pack: everything comes from the expansion file.
        TestZip.WriteFile(ApkPath, [new("AndroidManifest.xml", "<manifest/>"u8.ToArray(), Compress: true)]);
        var expansion = Path.Combine(Root, "main.obb");
        TestZip.WriteFile(expansion, [new("assets/data.kpf", s_base)]);
        ExpansionFiles.downloader = new boot.StandInDownloader { Folder = Root, MainFile = expansion };
        var m = Start();
        Assert.True(m.isVaild);
        Assert.Equal("base lua", Text(m, "/AssetBundles/lua.ab"));
    }

    /// <summary>
    /// Surrounding white space and a sign are accepted, and -2 is kept as it is. Empty text, a
    /// fraction, or a number too large for an int such as 99999999999 all read as -1.
    /// </summary>
    [Theory]
    [InlineData("7", 7)]
    [InlineData(" -2\n", -2)]
    [InlineData("+12", 12)]
    [InlineData("", -1)]
    [InlineData("3.5", -1)]
    [InlineData("99999999999", -1)]
    public void The_version_file_is_read_leniently_and_written_whole(string text, int expected)
    {
        _manager = new GameObject("AssetRoot").AddComponent<AssetsManager>();
        // No version file exists yet, which also reads as -1. Init is not needed for this.
        Assert.Equal(-1, _manager.GetHotfixVersion());
        File.WriteAllText(InData("version.hig"), text);
        Assert.Equal(expected, _manager.GetHotfixVersion());
        // With the whole folder gone, SetHotfixVersion has to create it again before it can write.
        Directory.Delete(DataDir, true);
        _manager.SetHotfixVersion(42);
        Assert.Equal("42", File.ReadAllText(InData("version.hig")));
        // The version file must be the only one there, so no temporary file may stay behind after
        // the write.
        Assert.Equal(["version.hig"], Directory.GetFiles(DataDir).Select(Path.GetFileName));
        Assert.Equal(42, _manager.hotfixVersion);
    }

    [Fact]
    public void MergeUpdateKPF_without_a_new_pack_says_so()
    {
        _manager = new GameObject("AssetRoot").AddComponent<AssetsManager>();
        // Called without Init and without a new pack: it logs an error and returns instead of
        // throwing.
        _manager.MergeUpdateKPF();
        Assert.Contains(Logs, l => l.Type == LogType.Error && l.Message == "DOWNLOAD KPF NOT FOUND");
    }

    /// <summary>
    /// A stream that states one length and delivers another number of bytes. It cannot seek, yet
    /// still answers Length, so a reader can be misled by it.
    /// </summary>
    private sealed class ShortStream(long claimed, int delivers) : Stream
    {
        private int _left = delivers;
        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => claimed;
        public override long Position { get => 0; set => throw new NotSupportedException(); }
        /// <summary>
        /// Leaves the buffer untouched, as only the counts matter here. Once _left reaches 0 it
        /// returns 0, which callers take as the end of the stream.
        /// </summary>
        public override int Read(byte[] buffer, int offset, int count)
        {
            var n = Math.Min(count, _left);
            _left -= n;
            return n;
        }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }

    [Fact]
    public void ReadAll_fails_on_short_data_and_never_trusts_a_stated_length_with_its_memory()
    {
        var e = Assert.Throws<EndOfStreamException>(() => AssetsManager.ReadFully(new ShortStream(10, 5), "p"));
        // The message must tell how much arrived and how much was stated.
        Assert.Contains("5 of 10", e.Message);
        // Assert.Throws wants exactly IOException, and EndOfStreamException derives from it, so
        // this length must be refused as such and not found short after reading.
        Assert.Throws<IOException>(() => AssetsManager.ReadFully(new ShortStream(long.MaxValue, 5), "p"));
        // A length near the array limit with little data behind it fails after the data ends, not in the allocator.
        Assert.Throws<EndOfStreamException>(() => AssetsManager.ReadFully(new ShortStream(Array.MaxLength, 3000), "p"));
        Assert.Equal(3000, AssetsManager.ReadFully(new ShortStream(3000, 3000), "p").Length);
        // Reading begins at the current position and does not rewind, so 5000 - 1000 leaves 4000
        // bytes.
        var seekable = new MemoryStream(new byte[5000]) { Position = 1000 };
        Assert.Equal(4000, AssetsManager.ReadFully(seekable, "p").Length);
    }
}

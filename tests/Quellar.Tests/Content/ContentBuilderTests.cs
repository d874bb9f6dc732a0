/*
 * Runs the content builder end to end and inspects what it leaves on disk. The main test builds
 * the checkout's content twice, then opens the result layer by layer: the package is a ZIP holding
 * one pack, the pack is a file system of bundles, and dep.all inside it records each bundle's
 * type, hash and dependencies. The other tests use tiny content folders of their own to check
 * staleness and refusals. Bundles can be loaded only while a headless host is alive, so the tests
 * create one just before that step.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Platform;
using Quellar.Content;
using VantorLib.ABX;
using VantorLib.KPF;

namespace Quellar.Tests.Content;

// The builder logs through the engine log, which is process-wide.
[Collection("content-build")]
public sealed class ContentBuilderTests : IDisposable
{
    /// <summary>
    /// A fresh path for each test instance, holding both the output and any content the test
    /// writes. Nothing exists there until a test or the builder creates it.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quellar-content-tests", Guid.NewGuid().ToString("N"));

    private static string CheckoutContent()
    {
        var root = ContentCommand.FindCheckout();
        Assert.NotNull(root);
        return Path.Combine(root, ContentCommand.ContentFolder);
    }

    /// <summary>
    /// Keyed by path relative to the folder, so two snapshots can be compared name by name. Whole
    /// files are held in memory, because the second build may write over the first one's output.
    /// </summary>
    private static Dictionary<string, byte[]> Snapshot(string dir) =>
        Directory.GetFiles(dir, "*", SearchOption.AllDirectories).ToDictionary(f => Path.GetRelativePath(dir, f), File.ReadAllBytes);

    /// <summary>
    /// Copies the entry to its end, as a single Read may return fewer bytes than asked for. The
    /// path is absolute within the pack, such as "/AssetBundles/dep.all".
    /// </summary>
    private static byte[] ReadPackFile(KPFFileSystem fs, string path)
    {
        using var s = fs.OpenReadFile(path);
        var m = new MemoryStream();
        s.CopyTo(m);
        return m.ToArray();
    }

    [Fact]
    public void The_checkout_content_builds_twice_to_the_same_bytes_and_the_pack_opens()
    {
        var output = Path.Combine(_dir, "out");
        var log = new StringWriter();
        var builder = new ContentBuilder(CheckoutContent(), output, log);
        // Stale at first because no output exists yet, and no longer stale once Build has
        // finished.
        Assert.True(builder.IsStale());
        builder.Build();
        Assert.False(builder.IsStale());
        var first = Snapshot(output);
        Assert.Contains("[1/7] ", log.ToString());
        Assert.Contains("[7/7] ", log.ToString());

        builder.Build();
        // Changed describes the latest build only, so a rebuild of untouched content must leave it
        // empty.
        Assert.Empty(builder.Changed);
        var second = Snapshot(output);
        Assert.Equal(first.Keys.Order(), second.Keys.Order());
        // The key sets were found equal just above, so the lookup cannot miss. Comparing file by
        // file lets a failure name the file that differs.
        foreach (var (name, bytes) in first)
            Assert.True(bytes.AsSpan().SequenceEqual(second[name]), name + " changed");

        // The archive holds the pack stored, as the game reads it in place.
        var apk = File.ReadAllBytes(builder.PackagePath);
        // The signature of a ZIP local file header, the bytes "PK" 3 4. The 16-bit field at offset
        // 8 is the compression method, where 0 means stored.
        Assert.Equal(0x04034b50u, BinaryPrimitives.ReadUInt32LittleEndian(apk));
        Assert.Equal(0, BinaryPrimitives.ReadUInt16LittleEndian(apk.AsSpan(8)));
        using var zip = new ZipArchive(new MemoryStream(apk), ZipArchiveMode.Read);
        var entry = Assert.Single(zip.Entries);
        Assert.Equal(PackageArchive.PackEntry, entry.FullName);
        // Equal lengths confirm from the central directory what the local header said: the entry
        // is not compressed.
        Assert.Equal(entry.Length, entry.CompressedLength);
        var pack = new MemoryStream();
        using (var s = entry.Open())
            s.CopyTo(pack);
        Assert.Equal(File.ReadAllBytes(builder.PackPath), pack.ToArray());

        using var fs = new KPFFile(new MemoryStream(pack.ToArray(), false)).GetFileSystem();
        var reader = new AssetBundleXMetaDataReader();
        reader.Read(new MemoryStream(ReadPackFile(fs, "/AssetBundles/dep.all")));
        // Records are found by bundle file name, which FileNameOfAsset derives from the asset
        // path, so the test need not know the naming scheme.
        var icon = reader.GetAssetBundleMeta(BundleNames.FileNameOfAsset("Assets/Res/images/icon.png"));
        var badge = reader.GetAssetBundleMeta(BundleNames.FileNameOfAsset("Assets/Res/templates/Badge.template"));
        Assert.NotNull(icon);
        Assert.NotNull(badge);
        Assert.Equal(AssetBundleXExportType.Root, badge.compositeType);
        // An exact list, not a Contains: the badge must depend on the icon's bundle and on nothing
        // else.
        Assert.Equal(new[] { icon.bundleName! }, badge.dependencies);
        // A material depends on the bundles of the textures it names, and a template on the materials it names.
        var spark = reader.GetAssetBundleMeta(BundleNames.FileNameOfAsset("Assets/Res/images/spark.png"));
        var sparks = reader.GetAssetBundleMeta(BundleNames.FileNameOfAsset("Assets/Res/materials/HitSparks.material"));
        var battle = reader.GetAssetBundleMeta(BundleNames.FileNameOfAsset("Assets/Res/templates/BattleScreen.template"));
        Assert.NotNull(spark);
        Assert.NotNull(sparks);
        Assert.NotNull(battle);
        Assert.Equal(AssetBundleXExportType.Asset, sparks.compositeType);
        Assert.Equal(new[] { spark.bundleName! }, sparks.dependencies);
        Assert.Contains(sparks.bundleName!, battle.dependencies);
        foreach (var code in ContentPlan.LanguageCodes)
        {
            // Each language is delivered twice, as a bundle in the pack and as a loose file under
            // StreamingAssets, and both are checked.
            Assert.True(reader.Contains("assets.res.lang." + code + ".lang"), code);
            Assert.True(File.Exists(Path.Combine(builder.StreamingAssetsPath, "lang", code + ".lang")), code);
        }
        // Recomputes each bundle's hash from the packed bytes, so a record that was written before
        // its bundle took its final form would fail here.
        foreach (var record in reader.metaInfoMap.Values)
        {
            var bytes = ReadPackFile(fs, "/AssetBundles/" + record.bundleName);
            Assert.Equal(HashUtil.Get(bytes), record.hash);
        }

        // web/ is served by the embedded web server, not bundled: its files as they stand, its folders as archives.
        Assert.DoesNotContain(reader.metaInfoMap.Keys, name => name.Contains("web", StringComparison.Ordinal));
        var content = CheckoutContent();
        Assert.Equal(File.ReadAllBytes(Path.Combine(content, "web", "news.json")), File.ReadAllBytes(Path.Combine(builder.WebPath, "news.json")));
        using (var gallery = ZipFile.OpenRead(Path.Combine(builder.WebPath, "gallery.zip")))
        {
            // The comparison covers order as well as names. A fixed entry order is part of what
            // lets two builds give the same bytes.
            Assert.Equal(["readme.txt", "sunset.png", "tiles.png"], gallery.Entries.Select(e => e.FullName));
            foreach (var item in gallery.Entries)
            {
                using var s = item.Open();
                var unpacked = new MemoryStream();
                s.CopyTo(unpacked);
                Assert.Equal(File.ReadAllBytes(Path.Combine(content, "web", "gallery", item.FullName)), unpacked.ToArray());
            }
        }

        // A bundle is an engine object, so it opens in a running host.
        using var host = GameHost.CreateHeadless();
        var lua = AssetBundle.LoadFromMemory(ReadPackFile(fs, "/AssetBundles/lua.ab"));
        Assert.NotNull(lua);
        Assert.Contains("Assets/Gen/Lua/Main.lua.bytes", lua.GetAllAssetNames());
        // Unloaded explicitly while the host still runs, since the host is disposed when the
        // method ends.
        lua.Unload(true);
    }

    [Fact]
    public void A_changed_file_makes_the_content_stale_and_only_its_outputs_change()
    {
        // The smallest useful content: two scripts, one of them in a subfolder, and a single
        // language. The languages left out are only logged as missing and do not stop the build.
        var content = Path.Combine(_dir, "content");
        Directory.CreateDirectory(Path.Combine(content, "lua", "ui"));
        Directory.CreateDirectory(Path.Combine(content, "lang"));
        File.WriteAllText(Path.Combine(content, "lua", "Main.lua"), "return {}");
        File.WriteAllText(Path.Combine(content, "lua", "ui", "Panel.lua"), "return {}");
        File.WriteAllText(Path.Combine(content, "lang", "en.lang"), "a=1");
        var output = Path.Combine(_dir, "out");
        var log = new StringWriter();
        var builder = new ContentBuilder(content, output, log);
        builder.Build();
        Assert.Contains("missing language file: lang/kr.lang", log.ToString());

        // The new text is as long as the old one, so the builder cannot tell the change from the
        // file's size alone.
        File.WriteAllText(Path.Combine(content, "lang", "en.lang"), "a=2");
        Assert.True(builder.IsStale());
        builder.Build();
        // The change must reach both the loose language file and the package.
        Assert.Contains(Path.Combine(output, "StreamingAssets", "lang", "en.lang"), builder.Changed);
        Assert.Contains(builder.PackagePath, builder.Changed);
        using var fs = new KPFFile(new MemoryStream(File.ReadAllBytes(builder.PackPath), false)).GetFileSystem();
        using var host = GameHost.CreateHeadless();
        var lua = AssetBundle.LoadFromMemory(ReadPackFile(fs, "/AssetBundles/lua.ab"))!;
        // The subfolder stays in the asset name and ".bytes" is added after ".lua":
        // lua/ui/Panel.lua becomes Assets/Gen/Lua/ui/Panel.lua.bytes.
        Assert.Equal(["Assets/Gen/Lua/Main.lua.bytes", "Assets/Gen/Lua/ui/Panel.lua.bytes"], lua.GetAllAssetNames());
        lua.Unload(true);
    }

    [Fact]
    public void A_template_that_is_not_json_fails_the_build_with_its_name()
    {
        var content = Path.Combine(_dir, "content");
        Directory.CreateDirectory(content);
        File.WriteAllText(Path.Combine(content, "bad.template"), "{ nope");
        var e = Assert.Throws<InvalidDataException>(() => new ContentBuilder(content, Path.Combine(_dir, "out"), TextWriter.Null).Build());
        Assert.Contains("bad.template", e.Message);
        // The lambda covers both construction and Build, so the test holds whichever of them
        // notices the missing folder.
        Assert.Throws<DirectoryNotFoundException>(() => new ContentBuilder(Path.Combine(_dir, "none"), Path.Combine(_dir, "out"), TextWriter.Null).Build());
    }

    public void Dispose()
    {
        try
        {
            // Removes content and output together. The folder may be missing if a test failed
            // before writing anything.
            Directory.Delete(_dir, true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }
}

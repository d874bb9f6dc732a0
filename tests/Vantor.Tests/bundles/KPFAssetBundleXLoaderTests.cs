/*
 * Builds a real package on disk and loads bundles out of it through the mounter and the manager.
 * The constructor prepares an icon bundle and a template bundle that depends on it; BuildPack
 * writes both with their manifest into a pack, and Mount puts that pack into the package archive,
 * mounts it and starts a manager. The tests then load by asset path and run frames until the
 * manager is idle. The in-memory packs serve here only as a staging table for BuildPack.
 */
using System.Text;
using Platform;
using VantorLib;
using VantorLib.ABX;
using VantorLib.KPF;

namespace Vantor.Tests.bundles;

/// <summary>Bundles read from a base pack that the real pack mounter serves from the package archive.</summary>
public sealed class KPFAssetBundleXLoaderTests : BundleEngineTestBase
{
    /// <summary>
    /// The sprite value names its asset "icon", which has to be found in the dependency bundle and
    /// not in the template's own.
    /// </summary>
    private const string Template = """
        { "template": 1, "root": { "name": "Badge",
          "components": [ { "type": "Platform.SpriteRenderer", "values": { "sprite": { "asset": "icon" } } } ] } }
        """;

    private readonly AssetBundleXMetaData _icon;
    private readonly AssetBundleXMetaData _badge;
    private AssetsManager? _mounter;

    public KPFAssetBundleXLoaderTests()
    {
        // A PNG of one pixel, which is the size the instantiated sprite is checked against.
        var png = Convert.FromBase64String("iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8DwHwAFBQIAX8jx0gAAAABJRU5ErkJggg==");
        _icon = AddBundle("assets/res/icon.png", new AssetBundleWriter().Add("Assets/Res/icon.png", png, AssetKind.Texture).ToArray());
        _badge = AddBundle("assets/res/badge.template", new AssetBundleWriter().Add("Assets/Res/Badge.template", Encoding.UTF8.GetBytes(Template), AssetKind.Template).ToArray(),
            AssetBundleXExportType.Root, "assets/res/icon.png");
        // Through the mounter, not the in-memory packs.
        TestHooks.Packs = null;
    }

    /// <summary>
    /// Stages the manifest and the bundles under "AssetBundles" and packs that directory. A bundle
    /// named by leaveOut is skipped on disk but stays listed in the manifest, which gives the case
    /// of a known bundle without data.
    /// </summary>
    private byte[] BuildPack(string? leaveOut = null)
    {
        var stage = Path.Combine(Root, "stage", "AssetBundles");
        Directory.CreateDirectory(stage);
        File.WriteAllBytes(Path.Combine(stage, "dep.all"), Manifest(_icon, _badge).ToArray());
        foreach (var (path, bytes) in Packs.Files)
        {
            if (Path.GetFileName(path) != leaveOut)
                File.WriteAllBytes(Path.Combine(stage, Path.GetFileName(path)), bytes);
        }

        new KPFFileBuilder().BuildKPFFromDirectory(Root, "data", Path.Combine(Root, "stage"));
        return File.ReadAllBytes(Path.Combine(Root, "data.kpf"));
    }

    /// <summary>
    /// The archive must be written before the mounter starts, and the mounter must have run before
    /// the manager, whose Init reads the manifest out of the mounted pack. Init has to call back
    /// before it returns, as no frame is run in between.
    /// </summary>
    private AssetBundleXManager Mount(byte[] pack)
    {
        TestZip.WriteFile(ApkPath, [new("assets/data.kpf", pack)]);
        _mounter = new GameObject("AssetRoot").AddComponent<AssetsManager>();
        _mounter.Init();
        var manager = NewManager();
        var started = false;
        manager.Init(() => started = true);
        Assert.True(started);
        return manager;
    }

    public override void Dispose()
    {
        // The mounter stays the single instance otherwise, and its packs open.
        if (_mounter is not null)
            EngineObject.DestroyImmediate(_mounter.gameObject);
        base.Dispose();
    }

    [Fact]
    public void A_template_bundle_loads_after_its_dependency_and_instantiates_with_its_asset()
    {
        var manager = Mount(BuildPack());
        Assert.True(manager.Has("assets.res.badge.template"));
        AssetBundleX? record = null;
        var loader = manager.Load("Assets/Res/Badge.template", x => record = x);
        Assert.IsType<KPFAssetBundleXLoader>(loader);
        FramesUntil(() => !manager.isCurrentLoading);

        Assert.NotNull(record);
        var clone = record.Instantiate()!;
        Assert.Equal("Badge", clone.name);
        var sprite = clone.GetComponent<SpriteRenderer>()!.sprite;
        Assert.NotNull(sprite);
        Assert.Equal((1, 1), (sprite.texture.width, sprite.texture.height));
        // A root bundle gives up its engine bundle once the template is loaded.
        Assert.Null(record.bundle);
        // The one reference is the badge's: the icon was never requested directly, only pulled in
        // as a dependency.
        Assert.Equal(1, manager.GetBundleX("assets.res.icon.png")!.refCount);
    }

    [Fact]
    public void A_listed_bundle_the_packs_lack_fails_with_only_the_managers_warning()
    {
        var manager = Mount(BuildPack(leaveOut: _icon.bundleName));
        var results = new List<AssetBundleX?>();
        var iconLoader = manager.Load("assets/res/icon.png", results.Add);
        FramesUntil(() => !manager.isCurrentLoading, 100);

        // A failed load still calls back, exactly once and with null, so a caller waiting on it is
        // not left hanging.
        Assert.Equal([null], results);
        Assert.Equal(LoadState.State_Error, iconLoader.state);
        Assert.Contains("Cant load AB : " + _icon.bundleName, Lines(LogType.Warning));
        Assert.Empty(Lines(LogType.Error));
    }

    [Fact]
    public void A_corrupt_pack_entry_ends_the_load_in_error()
    {
        var pack = BuildPack();
        {
            // The file reads the same array that is damaged below, so the resource's offset can be
            // used directly as an index into the pack. The lookup happens while the pack is still
            // intact.
            var file = new KPFFile(new MemoryStream(pack, false));
            using var fs = file.GetFileSystem();
            var resource = file.LocateResource(fs.GetFileHash("/AssetBundles/" + _icon.bundleName))!;
            // Four bytes are overwritten, so the entry must be longer than that or the damage
            // would spill past it.
            Assert.True(resource.CompressedSize > 4);
            // 0xFF makes deflate block headers of a type that does not exist.
            pack.AsSpan((int)resource.FileOffset, 4).Fill(0xFF);
        }
        var manager = Mount(pack);
        var results = new List<AssetBundleX?>();
        var iconLoader = manager.Load("assets/res/icon.png", results.Add);
        FramesUntil(() => !manager.isCurrentLoading, 100);

        Assert.Equal([null], results);
        Assert.Equal(LoadState.State_Error, iconLoader.state);
        // Unlike a missing entry, which gives only the warning, a read failure is also logged as
        // an error with the pack path.
        Assert.Contains(Lines(LogType.Error), l => l.StartsWith("Read AB failed : /AssetBundles/" + _icon.bundleName, StringComparison.Ordinal));
        Assert.Contains("Cant load AB : " + _icon.bundleName, Lines(LogType.Warning));

        // Its dependent still loads, without it.
        AssetBundleX? badge = null;
        manager.Load("assets/res/badge.template", x => badge = x);
        FramesUntil(() => !manager.isCurrentLoading, 100);
        Assert.NotNull(badge);
        // The failed icon is left out of the list instead of standing in it as null.
        Assert.Empty(badge.deps);
    }
}

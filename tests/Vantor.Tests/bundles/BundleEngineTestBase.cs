using System.Text;
using Platform;
using VantorLib;
using VantorLib.ABX;

namespace Vantor.Tests.bundles;

/// <summary>The engine test host (0.1 s a frame) with packs in memory behind the bundle code; the end of the run restores the bundle settings.</summary>
public abstract class BundleEngineTestBase : VantorEngineTestBase
{
    protected BundleEngineTestBase()
    {
        TestHooks.Packs = Packs;
    }

    internal MemoryPacks Packs { get; } = new();

    protected string StreamingDir => Path.Combine(Root, "streaming");

    /// <summary>A manager on its own object; the sweep timer is slowed so tests sweep by hand unless they ask.</summary>
    protected AssetBundleXManager NewManager(bool timer = false)
    {
        if (!timer)
            AssetBundleXConfig.CHECK_UNUSED_REPEATRATE = 1e6f;
        var go = new GameObject("AssetRoot");
        return go.AddComponent<AssetBundleXManager>();
    }

    protected static byte[] TextBundle(string assetName, string text = "x") =>
        new AssetBundleWriter().Add(assetName, Encoding.UTF8.GetBytes(text)).ToArray();

    /// <summary>Puts a bundle for <paramref name="assetPath"/> into the packs and gives its manifest record.</summary>
    protected AssetBundleXMetaData AddBundle(string assetPath, byte[]? bytes = null, AssetBundleXExportType type = AssetBundleXExportType.Asset, params string[] depAssetPaths)
    {
        var name = BundleNames.FileNameOfAsset(assetPath);
        Packs.Files["/AssetBundles/" + name] = bytes ?? TextBundle(Path.GetFileName(assetPath));
        return new AssetBundleXMetaData
        {
            debugName = assetPath,
            bundleName = name,
            hash = "h",
            compositeType = type,
            dependencies = depAssetPaths.Select(BundleNames.FileNameOfAsset).ToArray(),
        };
    }

    protected static MemoryStream Manifest(params AssetBundleXMetaData[] records)
    {
        var json = new StringBuilder("{\"datas\":[");
        for (var i = 0; i < records.Length; i++)
        {
            var r = records[i];
            if (i > 0)
                json.Append(',');
            json.Append("{\"debugName\":\"").Append(r.debugName).Append("\",\"bundleName\":\"").Append(r.bundleName)
                .Append("\",\"hash\":\"h\",\"compositeType\":").Append((int)r.compositeType).Append(",\"dependencies\":[")
                .Append(string.Join(",", r.dependencies.Select(d => "\"" + d + "\""))).Append("]}");
        }
        json.Append("]}");
        return new MemoryStream(Encoding.UTF8.GetBytes("ABDJ" + json));
    }

    /// <summary>Runs frames until <paramref name="done"/> holds; fails after <paramref name="max"/> frames instead of hanging.</summary>
    protected void FramesUntil(Func<bool> done, int max = 2000) => TestHost.FramesUntil(done, "condition", max);

    protected List<string> Lines(LogType type) => TestHost.Log.MessagesOf(type);
}

/// <summary>Packs held as a table of pack path to bytes; every read is recorded.</summary>
internal sealed class MemoryPacks : IBundlePackSource
{
    public Dictionary<string, byte[]> Files { get; } = new(StringComparer.OrdinalIgnoreCase);

    public List<string> Reads { get; } = new();

    public Func<string, byte[]>? Reader { get; set; }

    public bool Mounted { get; set; } = true;

    public bool isVaild => Mounted;

    public byte[]? TryReadAll(string path)
    {
        if (!Mounted || !Files.TryGetValue(path, out var bytes))
            return null;
        Reads.Add(path);
        return Reader is not null ? Reader(path) : bytes;
    }
}

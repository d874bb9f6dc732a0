using System.Collections;

namespace VantorLib.ABX;

/// <summary>Reads the bundle from the mounted packs (the hot-fix pack first, then the base pack).</summary>
public class KPFAssetBundleXLoader : MoblieAssetBundleLoader
{
    private static readonly Func<string, byte[]> s_read = static path =>
        BundlePacks.TryRead(path) ?? throw new FileNotFoundException("No such file or directory", path);

    /// <summary>A pack path, or the path inside the package without packs.</summary>
    protected override string ResolveSourceFile() => bundleManager!.pathResolver.GetBundleSourceFile(bundleName!, false);

    protected override IEnumerator LoadFromPackage() => ReadAndMake(s_read);
}

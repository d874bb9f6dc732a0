using System.Collections;

namespace VantorLib.ABX;

/// <summary>Reads the bundle from the mounted packs (the hot-fix pack first, then the base pack).</summary>
public class KPFAssetBundleXLoader : MoblieAssetBundleLoader
{
    protected override IEnumerator LoadFromPackage()
    {
        _assetBundleSourceFile = bundleManager!.pathResolver.GetBundleSourceFile(bundleName!, false);
        return ReadAndMake(static path =>
        {
            if (!BundlePacks.FileExist(path))
                throw new FileNotFoundException("No such file or directory", path);
            return BundlePacks.ReadAll(path);
        });
    }
}

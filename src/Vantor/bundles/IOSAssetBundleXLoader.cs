using System.Collections;

namespace VantorLib.ABX;

/// <summary>Reads the bundle from a plain file; scripts may create one.</summary>
public class IOSAssetBundleXLoader : MoblieAssetBundleLoader
{
    protected override IEnumerator LoadFromPackage()
    {
        _assetBundleSourceFile = bundleManager!.pathResolver.GetBundleSourceFile(bundleName!, false);
        return ReadAndMake(File.ReadAllBytes);
    }
}

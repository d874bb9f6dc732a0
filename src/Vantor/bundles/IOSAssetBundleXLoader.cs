using System.Collections;

namespace VantorLib.ABX;

/// <summary>Reads the bundle from a plain file; scripts may create one.</summary>
public class IOSAssetBundleXLoader : MoblieAssetBundleLoader
{
    /// <summary>A pack path, or the path inside the package without packs.</summary>
    protected override string ResolveSourceFile() => bundleManager!.pathResolver.GetBundleSourceFile(bundleName!, false);

    protected override IEnumerator LoadFromPackage() => ReadAndMake(File.ReadAllBytes);
}

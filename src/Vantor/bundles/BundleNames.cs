using System.Text;

namespace VantorLib.ABX;

/// <summary>How asset paths become bundle keys and bundle file names.</summary>
public static class BundleNames
{
    public const string Extension = ".ab";

    /// <summary>The folder of the bundles and of the manifest inside the packs.</summary>
    public const string Folder = "/AssetBundles/";

    public const string ManifestName = "dep.all";

    /// <summary>"\" and "/" become ".", spaces "_", then all lower case (invariant).</summary>
    public static string Standardize(string assetPath)
    {
        ArgumentNullException.ThrowIfNull(assetPath);
        var key = new StringBuilder(assetPath.Length);
        foreach (var c in assetPath)
        {
            key.Append(c switch
            {
                '\\' or '/' => '.',
                ' ' => '_',
                _ => c,
            });
        }
        return key.ToString().ToLowerInvariant();
    }

    /// <summary>The bundle file name of a key: its SHA-1 as 40 lower-case hex digits and ".ab".</summary>
    public static string FileName(string key) => HashUtil.Get(key) + Extension;

    /// <summary>The file name of an asset path: standardised, hashed, ".ab".</summary>
    public static string FileNameOfAsset(string assetPath) => FileName(Standardize(assetPath));

    /// <summary>The pack path of a bundle file.</summary>
    public static string PackPath(string fileName) => Folder + fileName;
}

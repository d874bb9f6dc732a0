using Platform;

namespace VantorLib.ABX;

/// <summary>Where bundle files are read from: pack paths, streaming-assets addresses or package paths.</summary>
public class AssetBundleXPathReslover : NSingleton<AssetBundleXPathReslover>
{
    /// <summary>The update folder, made on first use of <see cref="BundleUpdateDir"/>.</summary>
    public string? updateDir;

    public virtual string BundleSaveDirName => "AssetBundles";

    /// <summary>
    /// The pack path "/AssetBundles/" + <paramref name="path"/> while bundle mode is on and a base pack is
    /// mounted; otherwise the web address under streaming assets (<paramref name="forWWW"/>) or the path inside the package.
    /// </summary>
    public virtual string GetBundleSourceFile(string path, bool forWWW = true)
    {
        if (AssetBundleXConfig.AB_MODE && BundlePacks.IsValid)
            return "/" + BundleSaveDirName + "/" + path;
        if (forWWW)
            return Application.streamingAssetsPath + "/" + BundleSaveDirName + "/" + path;
        return string.Format("{0}!assets/{1}/{2}", Application.dataPath, BundleSaveDirName, path);
    }

    public virtual string DependFileName => "dep.all";

    public virtual string BundleUpdateDir
    {
        get
        {
            if (updateDir is null)
            {
                var dir = string.Format("{0}/Update", Application.persistentDataPath);
                Directory.CreateDirectory(dir);
                updateDir = Path.GetFullPath(dir);
            }
            return updateDir;
        }
    }
}

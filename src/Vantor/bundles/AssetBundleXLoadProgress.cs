namespace VantorLib.ABX;

/// <summary>Progress of the current batch of requested bundles, handed to the manager's <c>onProgress</c>.</summary>
public class AssetBundleXLoadProgress
{
    /// <summary>For the scripts; the host never sets it.</summary>
    public float percent;

    /// <summary>The loaders of the current batch.</summary>
    public int total;

    /// <summary>How many of them have finished.</summary>
    public int complete;

    /// <summary>The loader whose completion is being reported.</summary>
    public AssetBundleXLoader? loader;
}

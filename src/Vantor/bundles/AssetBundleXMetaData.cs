namespace VantorLib.ABX;

/// <summary>One bundle record of the manifest "dep.all".</summary>
public class AssetBundleXMetaData
{
    /// <summary>Readable name of the bundle, for logs and reports.</summary>
    public string? debugName;

    /// <summary>The bundle's file name: the key of the manifest table.</summary>
    public string? bundleName;

    /// <summary>Carried for the scripts; the host does not read it.</summary>
    public string? hash;

    public AssetBundleXExportType compositeType;

    /// <summary>File names of the bundles that must be loaded before this one.</summary>
    public string[] dependencies = [];
}

namespace VantorLib.ABX;

/// <summary>How a bundle was exported: its <c>compositeType</c> in the manifest.</summary>
public enum AssetBundleXExportType
{
    Asset = 1,
    Root = 2,
    RootAsset = 3,
    Standalone = 4,
}

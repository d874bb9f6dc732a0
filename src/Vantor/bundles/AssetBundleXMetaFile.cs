namespace VantorLib.ABX;

/// <summary>The manifest's JSON object: its member "datas" holds the bundle records.</summary>
public class AssetBundleXMetaFile
{
    public AssetBundleXMetaData[] datas = [];
}

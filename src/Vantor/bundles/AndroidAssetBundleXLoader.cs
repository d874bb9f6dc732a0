namespace VantorLib.ABX;

/// <summary>Reads like <see cref="MoblieAssetBundleLoader"/>; scripts may create one.</summary>
public class AndroidAssetBundleXLoader : MoblieAssetBundleLoader
{
}

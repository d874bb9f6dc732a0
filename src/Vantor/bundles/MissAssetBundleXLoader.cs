namespace VantorLib.ABX;

/// <summary>The loader of a bundle the manifest lacks: it fails whenever it is started.</summary>
public class MissAssetBundleXLoader : AssetBundleXLoader
{
    public override void Start() => base.Error();
}

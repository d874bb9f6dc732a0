namespace VantorLib.ABX;

/// <summary>The mounted packs as the bundle code reads them (what it uses of the pack mounter).</summary>
internal interface IBundlePackSource
{
    /// <summary>Whether a base pack is mounted.</summary>
    bool isVaild { get; }

    bool FileExist(string path);

    /// <summary>The whole file; failures raised.</summary>
    byte[] ReadAll(string path);
}

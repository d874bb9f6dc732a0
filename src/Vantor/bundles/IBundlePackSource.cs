namespace VantorLib.ABX;

/// <summary>The mounted packs as the bundle code reads them (what it uses of the pack mounter).</summary>
internal interface IBundlePackSource
{
    /// <summary>Whether a base pack is mounted.</summary>
    bool isVaild { get; }

    /// <summary>The whole file, or null when no pack holds it; a damaged read raises.</summary>
    byte[]? TryReadAll(string path);
}

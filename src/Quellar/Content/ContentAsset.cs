using Platform;

namespace Quellar.Content;

/// <summary>One file of content/ that becomes a resource bundle of its own.</summary>
internal sealed record ContentAsset(string RelativePath, string AssetPath, string BundleName, AssetKind Kind, byte[] Data)
{
    /// <summary>Bundle file names of the assets this one refers to.</summary>
    public List<string> Dependencies { get; } = new();

    public byte[] Bundle { get; set; } = [];
}

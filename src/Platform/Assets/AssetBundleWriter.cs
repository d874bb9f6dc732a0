namespace Platform;

/// <summary>Builds resource bundles, for tests and for the content build.</summary>
public sealed class AssetBundleWriter
{
    private readonly List<(AssetKind Kind, string Name, byte[] Data)> _assets = new();
    private readonly HashSet<string> _names = new(StringComparer.OrdinalIgnoreCase);

    public int Count => _assets.Count;

    public AssetBundleWriter Add(string name, byte[] data, AssetKind kind = AssetKind.Text)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(data);
        if (!_names.Add(name))
            throw new ArgumentException($"the bundle already holds '{name}'", nameof(name));
        _assets.Add((kind, name, data));
        return this;
    }

    /// <summary>Adds every file below <paramref name="folder"/> as <paramref name="namePrefix"/> + its relative path with "/" separators, in name order.</summary>
    public AssetBundleWriter AddFolder(string folder, string namePrefix = "")
    {
        var root = Path.GetFullPath(folder);
        var files = Directory.GetFiles(root, "*", SearchOption.AllDirectories);
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files)
        {
            var relative = Path.GetRelativePath(root, file).Replace('\\', '/');
            Add(namePrefix + relative, File.ReadAllBytes(file), KindOf(file));
        }
        return this;
    }

    public static AssetKind KindOf(string path) => Path.GetExtension(path).ToLowerInvariant() switch
    {
        ".png" => AssetKind.Texture,
        ".wav" or ".ogg" or ".mp3" => AssetKind.Audio,
        ".template" => AssetKind.Template,
        ".spriteatlas" => AssetKind.SpriteAtlas,
        MaterialFormat.Extension => AssetKind.Material,
        _ => AssetKind.Text,
    };

    public byte[] ToArray() => BundleFormat.Write(_assets);

    /// <summary>Writes the bundle through a temporary file, so a failed write leaves no half bundle.</summary>
    public void WriteTo(string path)
    {
        var temp = path + ".part";
        try
        {
            File.WriteAllBytes(temp, ToArray());
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            File.Delete(temp);
            throw;
        }
    }
}

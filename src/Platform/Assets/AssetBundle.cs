namespace Platform;

/// <summary>
/// A resource bundle made from bytes in memory: a list of named assets loaded on demand.
/// Names compare without regard to letter case; an asset is also found by its file name,
/// with or without the extension.
/// </summary>
/// <remarks>Main thread only. The bundle keeps the byte array it was made from; callers must not change it.</remarks>
public sealed class AssetBundle : EngineObject
{
    private static readonly Dictionary<AssetKind, Func<string, byte[], EngineObject?>> s_decoders = new()
    {
        [AssetKind.Text] = static (name, bytes) => new TextAsset(name, bytes),
        [AssetKind.Texture] = static (name, bytes) =>
        {
            var texture = new Texture2D(1, 1) { name = name };
            return texture.LoadImage(bytes) ? texture : null;
        },
        [AssetKind.Audio] = static (name, bytes) => new AudioClip(name, bytes),
        [AssetKind.Template] = TemplateReader.Read,
        [AssetKind.Material] = MaterialFormat.Read,
        [AssetKind.SpriteAtlas] = static (name, bytes) =>
        {
            try
            {
                return SpriteAtlasFormat.Read(Path.GetFileNameWithoutExtension(name), bytes);
            }
            catch (InvalidDataException e)
            {
                Debug.LogError("Bad sprite atlas '" + name + "': " + e.Message);
                return null;
            }
        },
    };

    private readonly byte[] _data;
    private readonly BundleFormat.Entry[] _entries;
    private readonly Dictionary<string, int> _byName = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<int, EngineObject> _loaded = new();

    internal AssetBundle(byte[] data, BundleFormat.Entry[] entries)
    {
        _data = data;
        _entries = entries;
        for (var i = 0; i < entries.Length; i++)
            _byName[entries[i].Name] = i;
        // Short names only where they do not shadow a full name or an earlier asset.
        for (var i = 0; i < entries.Length; i++)
        {
            var file = Path.GetFileName(entries[i].Name);
            _byName.TryAdd(file, i);
            _byName.TryAdd(Path.GetFileNameWithoutExtension(file), i);
        }
        World.Current.Bundles.Add(this);
    }

    /// <summary>The named asset of the first loaded bundle that holds it, or null; templates refer to assets this way.</summary>
    public static EngineObject? FindLoadedAsset(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        foreach (var bundle in World.Current.Bundles)
        {
            if (bundle.Contains(name))
                return bundle.LoadAsset(name);
        }
        return null;
    }

    /// <summary>Registers how assets of one kind are made from their bytes (textures, sounds and templates come from their own layers).</summary>
    public static void RegisterDecoder(AssetKind kind, Func<string, byte[], EngineObject?> decoder)
    {
        ArgumentNullException.ThrowIfNull(decoder);
        s_decoders[kind] = decoder;
    }

    /// <summary>Starts making a bundle from <paramref name="binary"/>; the request completes on a later frame.</summary>
    public static AssetBundleCreateRequest LoadFromMemoryAsync(byte[] binary)
    {
        ArgumentNullException.ThrowIfNull(binary);
        var request = new AssetBundleCreateRequest(binary);
        World.Current.Operations.Add(request);
        return request;
    }

    /// <summary>Makes a bundle at once; null (and the reason logged) when the bytes are not a bundle.</summary>
    public static AssetBundle? LoadFromMemory(byte[] binary)
    {
        ArgumentNullException.ThrowIfNull(binary);
        try
        {
            return new AssetBundle(binary, BundleFormat.ReadIndex(binary));
        }
        catch (InvalidDataException e)
        {
            Debug.LogError("Failed to load the resource bundle from memory: " + e.Message);
            return null;
        }
    }

    public string[] GetAllAssetNames() => Array.ConvertAll(_entries, static e => e.Name);

    public bool Contains(string name) => !Destroyed && _byName.ContainsKey(name);

    /// <summary>Loads the named asset, or null when the bundle was unloaded or lacks it. Loading twice gives the same object.</summary>
    public EngineObject? LoadAsset(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (Destroyed || !_byName.TryGetValue(name, out var index))
            return null;
        if (_loaded.TryGetValue(index, out var existing) && existing.IsAlive)
            return existing;
        var entry = _entries[index];
        if (!s_decoders.TryGetValue(entry.Kind, out var decode))
        {
            Debug.LogWarning($"No loader for {entry.Kind} assets: '{entry.Name}'");
            return null;
        }
        var bytes = _data.AsSpan((int)entry.Offset, entry.Length).ToArray();
        var asset = decode(entry.Name, bytes);
        if (asset is not null)
        {
            asset.name = Path.GetFileNameWithoutExtension(entry.Name);
            _loaded[index] = asset;
        }
        return asset;
    }

    public T? LoadAsset<T>(string name) where T : EngineObject => LoadAsset(name) as T;

    public EngineObject? LoadAsset(string name, Type type)
    {
        var asset = LoadAsset(name);
        return asset is not null && type.IsInstanceOfType(asset) ? asset : null;
    }

    public EngineObject[] LoadAllAssets()
    {
        var list = new List<EngineObject>(_entries.Length);
        foreach (var e in _entries)
        {
            if (LoadAsset(e.Name) is { } asset)
                list.Add(asset);
        }
        return list.ToArray();
    }

    /// <summary>Unloads the bundle; objects made from it stay unless <paramref name="unloadAllLoadedObjects"/>.</summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (Destroyed)
            return;
        if (unloadAllLoadedObjects)
        {
            foreach (var asset in _loaded.Values)
                DestroyImmediate(asset);
        }
        _loaded.Clear();
        Destroyed = true;
        World.Current.Bundles.Remove(this);
    }
}

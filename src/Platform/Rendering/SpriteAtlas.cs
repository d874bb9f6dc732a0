namespace Platform;

/// <summary>One texture holding many sprites, each found by its name.</summary>
/// <remarks>Main thread only. Asking twice for a name gives the same sprite.</remarks>
public sealed class SpriteAtlas : EngineObject
{
    private readonly Dictionary<string, Sprite> _sprites;

    internal SpriteAtlas(string name, Texture2D texture, Dictionary<string, Sprite> sprites)
    {
        this.name = name;
        this.texture = texture;
        _sprites = sprites;
    }

    public Texture2D texture { get; }

    public int spriteCount => _sprites.Count;

    /// <summary>The sprite of that name, or null when the atlas lacks it.</summary>
    public Sprite? GetSprite(string? name) =>
        name is not null && !Destroyed && _sprites.TryGetValue(name, out var s) && s.IsAlive ? s : null;

    /// <summary>Fills <paramref name="sprites"/> with the atlas's sprites in name order; returns how many it holds.</summary>
    public int GetSprites(Sprite[] sprites)
    {
        ArgumentNullException.ThrowIfNull(sprites);
        var i = 0;
        foreach (var key in _sprites.Keys.Order(StringComparer.Ordinal))
        {
            if (i >= sprites.Length)
                break;
            sprites[i++] = _sprites[key];
        }
        return _sprites.Count;
    }

    internal override void OnDestroyed()
    {
        foreach (var s in _sprites.Values)
            DestroyImmediate(s);
        DestroyImmediate(texture);
    }
}

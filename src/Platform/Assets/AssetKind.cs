namespace Platform;

/// <summary>What an entry of a resource bundle holds.</summary>
public enum AssetKind : byte
{
    /// <summary>Raw bytes, loaded as a <see cref="TextAsset"/>.</summary>
    Text = 1,

    /// <summary>A PNG image, loaded as a <see cref="Texture2D"/>.</summary>
    Texture = 2,

    /// <summary>Encoded sound (WAV, OGG, MP3).</summary>
    Audio = 3,

    /// <summary>An object template.</summary>
    Template = 4,

    /// <summary>A sprite atlas: one texture and its named sprites.</summary>
    SpriteAtlas = 5,

    /// <summary>A material: its shader by name and its property values, as readable text.</summary>
    Material = 6,
}

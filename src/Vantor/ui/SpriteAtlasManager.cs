using System.Numerics;
using Platform;
using VantorLib.UI;

namespace VantorLib;

/// <summary>
/// Finds sprites by name in the sprite atlases that scene objects register through
/// <see cref="SpriteAtlasBinder"/>. A name served by several atlases comes from the one registered first.
/// </summary>
/// <remarks>Lives from its first use to the end of the run. Main thread only.</remarks>
public sealed class SpriteAtlasManager : NSingleton<SpriteAtlasManager>
{
    /// <summary>The fallback: a 4 × 4 sprite of the built-in white texture at (0, 0), pivot in the middle.</summary>
    public Sprite noSprite;

    /// <summary>The atlases registered for each sprite name, in order of registration.</summary>
    public Dictionary<string, List<SpriteAtlas?>> atlasDic = new(StringComparer.Ordinal);

    public SpriteAtlasManager()
    {
        noSprite = Sprite.Create(Texture2D.whiteTexture, new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f));
        noSprite.name = "noSprite";
    }

    /// <summary>
    /// The sprite of that name from the first atlas registered for it. A missing name, one without
    /// an entry, or one its atlas cannot give (a broken or unloaded atlas) logs
    /// "Get Sprite Fail::" + name and gives <see cref="noSprite"/>.
    /// </summary>
    public Sprite GetSprite(string? spriteName)
    {
        if (spriteName is not null && atlasDic.TryGetValue(spriteName, out var atlases) && atlases.Count > 0
            && atlases[0] is { } atlas && atlas.IsAlive && atlas.GetSprite(spriteName) is { } sprite)
        {
            return sprite;
        }

        Debug.LogWarning("Get Sprite Fail::" + spriteName);
        return noSprite;
    }

    /// <summary>Adds the binder's atlas to the list of every name it provides.</summary>
    public void Register(SpriteAtlasBinder? binder)
    {
        if (binder?.spNameList is not { } names)
            return;
        foreach (var name in names)
        {
            if (name is null)
                continue;
            if (!atlasDic.TryGetValue(name, out var list))
                atlasDic[name] = list = new List<SpriteAtlas?>(1);
            list.Add(binder.atlas);
        }
    }

    /// <summary>Removes the first occurrence of the binder's atlas from every name it provides; an emptied name goes.</summary>
    public void UnRegister(SpriteAtlasBinder? binder)
    {
        if (binder?.spNameList is not { } names)
            return;
        foreach (var name in names)
        {
            if (name is null || !atlasDic.TryGetValue(name, out var list))
                continue;
            var index = list.FindIndex(a => ReferenceEquals(a, binder.atlas));
            if (index >= 0)
                list.RemoveAt(index);
            if (list.Count == 0)
                atlasDic.Remove(name);
        }
    }
}

using Platform;

namespace VantorLib.UI;

/// <summary>Registers a sprite atlas and the sprite names it provides with <see cref="SpriteAtlasManager"/> from its wake until it is destroyed.</summary>
public class SpriteAtlasBinder : MonoBehaviour
{
    public SpriteAtlas? atlas;

    /// <summary>The sprite names the atlas provides.</summary>
    public string[]? spNameList;

    /// <summary>Kept with the scene data; not used.</summary>
    public int refCount = 1;

    protected override void Awake() => SpriteAtlasManager.Instance.Register(this);

    protected override void OnDestroy() => SpriteAtlasManager.Instance.UnRegister(this);
}

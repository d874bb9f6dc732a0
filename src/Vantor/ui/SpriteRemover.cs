using Platform;
using Platform.UI;

namespace VantorLib.UI;

/// <summary>Drops the sprite references of an image and a sprite renderer when its object is destroyed.</summary>
public class SpriteRemover : MonoBehaviour
{
    public Image? img;

    public SpriteRenderer? spriteRenderer;

    protected override void OnDestroy()
    {
        if (img is not null)
        {
            img.sprite = null;
            img.overrideSprite = null;
        }
        if (spriteRenderer is not null)
            spriteRenderer.sprite = null;
    }
}

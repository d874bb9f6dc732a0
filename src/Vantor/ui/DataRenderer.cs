using Platform;
using Platform.Tweening;
using Platform.UI;

namespace VantorLib.UI;

/// <summary>
/// Marks a display element with the data names it shows and finds the element (<see cref="target"/>):
/// the scripts read <see cref="require"/> and fill the target.
/// </summary>
/// <remarks>Nothing calls <see cref="Reset"/> by itself: the target is found when the template tool or the scripts call it or <see cref="Init"/>.</remarks>
public class DataRenderer : MonoBehaviour, IDataRenderer
{
    /// <summary>The display element found by <see cref="Init"/>.</summary>
    public Component? target;

    /// <summary>For the scripts.</summary>
    public float delay;

    public string[] require = [];

    /// <summary>For the scripts.</summary>
    public Tween? tween;

    public string[] GetRequireDataNames() => require;

    /// <summary>Takes as <see cref="target"/> the first of a rich text, a list view, a progress bar, a slider group, an image, a sprite renderer and the transform on the object.</summary>
    public void Init()
    {
        var go = gameObject;
        target = go.GetComponent<QuorvEx>()
            ?? go.GetComponent<TableView>()
            ?? go.GetComponent<ProgressEx>()
            ?? go.GetComponent<SliderGroup>()
            ?? go.GetComponent<Image>()
            ?? (Component?)go.GetComponent<SpriteRenderer>()
            ?? transform;
    }

    public void Reset() => Init();
}

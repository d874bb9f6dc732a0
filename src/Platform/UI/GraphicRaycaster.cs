using Platform.EventSystems;

namespace Platform.UI;

/// <summary>
/// Lets its canvas's graphics take pointer hits. Canvases without one take hits as well; turning
/// one off takes its canvas (and its subtree, nested override canvases aside) out of pointer hits.
/// </summary>
public class GraphicRaycaster : UIBehaviour
{
    /// <summary>Graphics seen from behind take no hits when on (kept for the scripts; graphics are never reversed here).</summary>
    public bool ignoreReversedGraphics { get; set; } = true;

    /// <summary>The canvas this raycaster serves, or null when its object has none.</summary>
    public Canvas? canvas => gameObject.GetComponent<Canvas>();
}

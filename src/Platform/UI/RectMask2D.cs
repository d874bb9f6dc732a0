using Platform.EventSystems;

namespace Platform.UI;

/// <summary>
/// Clips the drawing of its object's subtree to its rectangle and lets pointer hits land in the
/// subtree only inside that rectangle. The clip is the rectangle's axis-aligned bounds in the
/// target's pixels; nested masks clip to the overlap of both.
/// </summary>
public class RectMask2D : UIBehaviour
{
    public RectTransform rectTransform => (RectTransform)transform;

    /// <summary>Whether a pointer at the screen point lies inside the mask's rectangle.</summary>
    public bool IsRaycastLocationValid(System.Numerics.Vector2 screenPoint, Camera? eventCamera) =>
        !isActiveAndEnabled || RectTransformUtility.RectangleContainsScreenPoint(rectTransform, screenPoint, eventCamera);
}

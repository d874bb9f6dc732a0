using Platform.EventSystems;

namespace Platform.UI;

/// <summary>
/// Lets its canvas's graphics take pointer hits. Canvases without one take hits as well; turning
/// one off takes its canvas (and its subtree, nested override canvases aside) out of pointer hits.
/// A subclass that overrides <see cref="Raycast"/> answers for its canvas in place of the platform's walk.
/// </summary>
public class GraphicRaycaster : UIBehaviour
{
    private static readonly Dictionary<Type, bool> s_overrides = new();

    /// <summary>Graphics seen from behind take no hits when on.</summary>
    public bool ignoreReversedGraphics { get; set; } = true;

    /// <summary>The canvas this raycaster serves, or null when its object has none.</summary>
    public Canvas? canvas => gameObject.GetComponent<Canvas>();

    /// <summary>The camera screen points are seen through, or null for an overlay canvas.</summary>
    public virtual Camera? eventCamera => canvas?.EventCamera;

    /// <summary>Appends the hits of its canvas under the pointer; only subclasses are asked.</summary>
    public virtual void Raycast(PointerEventData eventData, List<RaycastResult> resultAppendList)
    {
    }

    internal bool OverridesRaycast
    {
        get
        {
            var type = GetType();
            if (!s_overrides.TryGetValue(type, out var overrides))
            {
                var method = type.GetMethod(nameof(Raycast), [typeof(PointerEventData), typeof(List<RaycastResult>)])!;
                s_overrides[type] = overrides = method.DeclaringType != typeof(GraphicRaycaster);
            }
            return overrides;
        }
    }
}

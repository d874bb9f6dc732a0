using Platform;
using Platform.UI;

namespace VantorLib;

/// <summary>
/// Takes the graphics of its object that are not raycast targets out of the canvas's hit registry once the
/// hierarchy has settled (six enable, parent or canvas changes), then removes itself.
/// </summary>
public class RaycastUnRegister : MonoBehaviour
{
    private const int SettledAfter = 6;

    private Graphic[] _allGraphics = [];
    private Canvas? _currCanvas;

    public int updateCount;

    protected override void Awake()
    {
        _allGraphics = gameObject.GetComponentsInChildren<Graphic>();
        _currCanvas = gameObject.GetComponent<Canvas>();
    }

    protected override void OnEnable() => Queue();

    protected override void OnTransformParentChanged() => Queue();

    protected override void OnCanvasHierarchyChanged() => Queue();

    private void Queue()
    {
        ThreadHelper.RunInMainThread(UnregisterWhenSettled);
        updateCount++;
    }

    private void UnregisterWhenSettled()
    {
        // Actions queued after the sixth event find the component gone.
        if (!IsAlive || updateCount < SettledAfter)
            return;
        if (_currCanvas is not null)
        {
            foreach (var graphic in _allGraphics)
            {
                if (graphic.IsAlive && !graphic.raycastTarget)
                    GraphicRegistry.UnregisterGraphicForCanvas(_currCanvas, graphic);
            }
        }
        Destroy(this);
    }
}

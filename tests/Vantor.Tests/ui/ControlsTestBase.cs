using System.Numerics;
using Platform;
using Platform.EventSystems;
using Platform.UI;
using Quellar.Testing;

namespace Vantor.Tests.ui;

/// <summary>Controls on an overlay canvas over the 640 x 1136 screen, driven by injected pointers on a 0.02 s clock.</summary>
public abstract class ControlsTestBase() : VantorEngineTestBase(0.02)
{
    protected const float Step = 0.02f;

    private readonly OverlayCanvas _canvas = new();

    protected Transform CanvasTransform => _canvas.Transform;

    /// <summary>An object with an image, its lower-left corner at (x, y) in screen pixels; inactive when asked, so fields can be set before it wakes.</summary>
    protected GameObject Widget(string name, float x, float y, float w, float h, Transform? parent = null, bool active = true)
    {
        var go = new GameObject(name, typeof(RectTransform));
        if (!active)
            go.SetActive(false);
        go.transform.SetParent(parent ?? CanvasTransform, false);
        var rect = (RectTransform)go.transform;
        rect.anchorMin = rect.anchorMax = rect.pivot = Vector2.Zero;
        rect.sizeDelta = new Vector2(w, h);
        rect.anchoredPosition = parent is RectTransform pr ? new Vector2(x, y) - pr.anchoredPosition : new Vector2(x, y);
        go.AddComponent<Image>();
        return go;
    }

    /// <summary>Keeps test pointer <paramref name="id"/> where it is, pressed, for <paramref name="seconds"/> of clock.</summary>
    protected void Hold(float x, float y, float seconds, int id = 1)
    {
        for (var i = 0; i < (int)MathF.Round(seconds / Step); i++)
            Pointer(x, y, true, id);
    }

    /// <summary>Runs <paramref name="body"/> at time scale <paramref name="scale"/>, putting 1 back after.</summary>
    protected static void AtTimeScale(float scale, Action body)
    {
        Time.timeScale = scale;
        try
        {
            body();
        }
        finally
        {
            Time.timeScale = 1f;
        }
    }
}

/// <summary>Takes drags, so a press over its children can become a drag and end as a drop.</summary>
public sealed class DragSink : MonoBehaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public int Drags { get; private set; }

    public void OnBeginDrag(PointerEventData eventData) => Drags++;

    public void OnDrag(PointerEventData eventData)
    {
    }

    public void OnEndDrag(PointerEventData eventData)
    {
    }
}

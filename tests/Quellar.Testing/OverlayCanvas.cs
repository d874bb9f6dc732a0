using Platform;
using Platform.UI;

namespace Quellar.Testing;

/// <summary>A root canvas over the whole screen, made on first use, for tests that lay controls out on it.</summary>
public sealed class OverlayCanvas
{
    private GameObject? _canvas;

    public Transform Transform
    {
        get
        {
            if (_canvas is null)
            {
                _canvas = new GameObject("Canvas", typeof(RectTransform));
                _canvas.AddComponent<Canvas>();
            }
            return _canvas.transform;
        }
    }
}

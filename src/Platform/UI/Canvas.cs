using System.Numerics;
using Platform.UI;

namespace Platform;

/// <summary>The root of an interface tree: where its graphics are drawn and in which order.</summary>
public sealed class Canvas : Behaviour
{
    public RenderMode renderMode { get; set; }

    /// <summary>The camera of a camera-mode or world canvas.</summary>
    public Camera? worldCamera { get; set; }

    public float planeDistance { get; set; } = 100f;

    /// <summary>The sorting layer of a root canvas, or of a nested one with <see cref="overrideSorting"/>.</summary>
    public int sortingLayerID { get; set; }

    [NotCopied]
    public string sortingLayerName
    {
        get => SortingLayer.IDToName(sortingLayerID);
        set => sortingLayerID = SortingLayer.NameToID(value);
    }

    public int sortingOrder { get; set; }

    /// <summary>A nested canvas with this on draws, and takes pointer hits, in its own sorted place rather than inside its parent canvas.</summary>
    public bool overrideSorting { get; set; }

    public float scaleFactor { get; set; } = 1f;

    public bool isRootCanvas => FindParentCanvas() is null;

    public Canvas rootCanvas
    {
        get
        {
            var c = this;
            for (var p = c.FindParentCanvas(); p is not null; p = p.FindParentCanvas())
                c = p;
            return c;
        }
    }

    /// <summary>The camera that turns screen points into this canvas's space, or null for overlay canvases.</summary>
    internal Camera? EventCamera => renderMode == RenderMode.ScreenSpaceOverlay || worldCamera is null || !worldCamera.IsAlive ? null : worldCamera;

    internal override void OnAttached()
    {
        if (gameObject.transform is not RectTransform)
            gameObject.AddComponent<RectTransform>();
    }

    internal override void Activated()
    {
        World.Current.UI.Canvases.Add(this);
        // Children that wake after the canvas read their real sizes.
        if (isRootCanvas)
            UpdateRootTransform();
        MonoBehaviour.NotifyHierarchy(transform, parentChanged: false, canvasChanged: true);
    }

    internal override void Deactivated()
    {
        World.Current.UI.Canvases.Remove(this);
        MonoBehaviour.NotifyHierarchy(transform, parentChanged: false, canvasChanged: true);
    }

    /// <summary>The graphics registered with this canvas, in registration order.</summary>
    internal List<Graphic> Graphics { get; } = new();

    private Canvas? FindParentCanvas()
    {
        for (var t = transform.parent; t is not null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<Canvas>();
            if (c is not null && c.isActiveAndEnabled)
                return c;
        }
        return null;
    }

    /// <summary>Places a root screen canvas so its rectangle covers the screen (or the camera's view).</summary>
    internal void UpdateRootTransform()
    {
        if (renderMode == RenderMode.WorldSpace || transform is not RectTransform rect)
            return;
        var w = (float)Screen.width;
        var h = (float)Screen.height;
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.Zero;
        rect.pivot = new Vector2(0.5f, 0.5f);
        rect.sizeDelta = new Vector2(w, h) / scaleFactor;
        var camera = EventCamera;
        if (camera is null)
        {
            rect.rotation = Quaternion.Identity;
            rect.localScale = new Vector3(scaleFactor, scaleFactor, 1f);
            rect.position = new Vector3(w / 2f, h / 2f, 0f);
            return;
        }
        var distance = planeDistance;
        var worldHeight = camera.orthographic ? 2f * camera.orthographicSize : 2f * distance * MathF.Tan(camera.fieldOfView * 0.5f * MathF.PI / 180f);
        var s = worldHeight / h * scaleFactor;
        rect.rotation = camera.transform.rotation;
        rect.localScale = new Vector3(s, s, s);
        rect.position = camera.transform.position + camera.transform.forward * distance;
    }
}

using System.Numerics;
using Platform.EventSystems;

namespace Platform.UI;

/// <summary>
/// Base of everything an interface draws. A graphic fills a mesh in <see cref="OnPopulateMesh"/>
/// (a quad of its rectangle by default), is tinted by its colour, its canvas renderer and the
/// canvas groups above it, and takes pointer hits when <see cref="raycastTarget"/> is on.
/// </summary>
public abstract class Graphic : UIBehaviour
{
    private Color _color = Color.white;
    private CanvasRenderer? _canvasRenderer;

    public virtual Color color
    {
        get => _color;
        set
        {
            if (_color == value)
                return;
            _color = value;
            SetVerticesDirty();
        }
    }

    public virtual bool raycastTarget { get; set; } = true;

    /// <summary>The material the graphic draws with (its shader and properties); null: the default shader.</summary>
    public virtual Material? material { get; set; }

    /// <summary>The texture the mesh is drawn with; none draws it white.</summary>
    public virtual Texture? mainTexture => null;

    public RectTransform rectTransform => (RectTransform)transform;

    /// <summary>The nearest enabled canvas above (or on) this object.</summary>
    public Canvas? canvas
    {
        get
        {
            for (var t = transform; t is not null; t = t.parent)
            {
                var c = t.gameObject.GetComponent<Canvas>();
                if (c is not null && c.isActiveAndEnabled)
                    return c;
            }
            return null;
        }
    }

    public CanvasRenderer canvasRenderer => _canvasRenderer ??= gameObject.GetComponent<CanvasRenderer>() ?? gameObject.AddComponent<CanvasRenderer>();

    public int depth => canvasRenderer.absoluteDepth;

    private Canvas? _registeredWith;

    internal override void OnAttached()
    {
        base.OnAttached();
        _ = canvasRenderer;
    }

    internal override void Activated()
    {
        base.Activated();
        Register();
    }

    internal override void Deactivated()
    {
        Unregister();
        base.Deactivated();
    }

    internal override void OnParentChangedWhileActive()
    {
        Unregister();
        Register();
    }

    private void Register()
    {
        _registeredWith = canvas;
        if (_registeredWith is not null)
            GraphicRegistry.RegisterGraphicForCanvas(_registeredWith, this);
    }

    private void Unregister()
    {
        if (_registeredWith is not null)
            GraphicRegistry.UnregisterGraphicForCanvas(_registeredWith, this);
        _registeredWith = null;
    }

    /// <summary>Asks for the mesh to be built again.</summary>
    public virtual void SetVerticesDirty()
    {
    }

    public virtual void SetMaterialDirty()
    {
    }

    /// <summary>Asks for the layout of this graphic's rectangle (a fitter sizing to it) to run in the next layout step.</summary>
    public virtual void SetLayoutDirty()
    {
        if (isActiveAndEnabled)
            LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
    }

    public void SetAllDirty()
    {
        SetLayoutDirty();
        SetVerticesDirty();
        SetMaterialDirty();
    }

    /// <summary>Fills the mesh of this graphic in local coordinates.</summary>
    protected virtual void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var r = rectTransform.rect;
        Color32 c = color;
        vh.AddVert(new Vector3(r.xMin, r.yMin, 0f), c, new Vector2(0f, 0f));
        vh.AddVert(new Vector3(r.xMin, r.yMax, 0f), c, new Vector2(0f, 1f));
        vh.AddVert(new Vector3(r.xMax, r.yMax, 0f), c, new Vector2(1f, 1f));
        vh.AddVert(new Vector3(r.xMax, r.yMin, 0f), c, new Vector2(1f, 0f));
        vh.AddTriangle(0, 1, 2);
        vh.AddTriangle(2, 3, 0);
    }

    /// <summary>Whether a pointer at the screen point hits this graphic, beyond being inside its rectangle.</summary>
    public virtual bool Raycast(Vector2 screenPoint, Camera? eventCamera) => true;

    // Each form starts the fade itself, so a subclass that passes one form on to other graphics is not run again through another.
    public virtual void CrossFadeColor(Color targetColor, float duration, bool ignoreTimeScale, bool useAlpha) =>
        StartCrossFade(targetColor, duration, ignoreTimeScale, useAlpha, true);

    public virtual void CrossFadeColor(Color targetColor, float duration, bool ignoreTimeScale, bool useAlpha, bool useRGB) =>
        StartCrossFade(targetColor, duration, ignoreTimeScale, useAlpha, useRGB);

    public virtual void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale) =>
        StartCrossFade(new Color(1f, 1f, 1f, alpha), duration, ignoreTimeScale, true, false);

    private void StartCrossFade(Color targetColor, float duration, bool ignoreTimeScale, bool useAlpha, bool useRGB)
    {
        if (!useRGB && !useAlpha)
            return;
        var current = canvasRenderer.GetColor();
        var target = new Color(useRGB ? targetColor.r : current.r, useRGB ? targetColor.g : current.g, useRGB ? targetColor.b : current.b, useAlpha ? targetColor.a : current.a);
        canvasRenderer.StartFade(target, duration, ignoreTimeScale);
    }

    /// <summary>Draws this graphic; text graphics override it to draw their lines.</summary>
    internal virtual void DrawTo(UIDrawContext context, Color tint)
    {
        context.Mesh.Clear();
        OnPopulateMesh(context.Mesh);
        MeshModifiers.Apply(gameObject, context.Mesh);
        var shaded = material is { } m && m.IsAlive ? m : null;
        if (shaded is not null)
            context.Renderer.SetMaterial(shaded);
        try
        {
            context.DrawMesh(mainTexture, transform.localToWorldMatrix, tint);
        }
        finally
        {
            if (shaded is not null)
                context.Renderer.SetMaterial(null);
        }
    }
}

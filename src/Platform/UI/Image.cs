using System.Numerics;

namespace Platform.UI;

/// <summary>Draws a sprite (or a plain colour) across its rectangle; its preferred size is the sprite's native size.</summary>
public class Image : MaskableGraphic, ILayoutElement
{
    /// <summary>Interface units per sprite pixel at one pixel per unit: a sprite of 100 pixels per unit shows one pixel per unit.</summary>
    public const float ReferencePixelsPerUnit = 100f;

    public enum Type
    {
        Simple = 0,
        Sliced = 1,
        Tiled = 2,
        Filled = 3,
    }

    private Sprite? _sprite;

    public Sprite? sprite
    {
        get => _sprite;
        set
        {
            _sprite = value;
            SetAllDirty();
        }
    }

    public Sprite? overrideSprite
    {
        get => _overrideSprite;
        set
        {
            _overrideSprite = value;
            SetAllDirty();
        }
    }

    private Sprite? _overrideSprite;

    public Type type { get; set; } = Type.Simple;

    public bool preserveAspect { get; set; }

    /// <summary>For filled images: the share shown, from left to right.</summary>
    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(value, 0f, 1f);
    }

    private float _fillAmount = 1f;

    private Sprite? ActiveSprite => _overrideSprite ?? _sprite;

    /// <summary>The shown sprite's size in interface units: its pixels × 100 / its pixels per unit; none gives (0, 0).</summary>
    private System.Numerics.Vector2 NativeSize =>
        ActiveSprite is { } s && s.IsAlive ? s.rect.size * (ReferencePixelsPerUnit / s.pixelsPerUnit) : System.Numerics.Vector2.Zero;

    public float minWidth => 0f;

    public float preferredWidth => NativeSize.X;

    public float minHeight => 0f;

    public float preferredHeight => NativeSize.Y;

    /// <summary>Gives the rectangle the shown sprite's native size, its anchors drawn together at the lower one.</summary>
    public void SetNativeSize()
    {
        if (ActiveSprite is not { } s || !s.IsAlive)
            return;
        var rect = rectTransform;
        rect.anchorMax = rect.anchorMin;
        rect.sizeDelta = NativeSize;
    }

    public override Texture? mainTexture => ActiveSprite is { } s && s.IsAlive ? s.texture : null;

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var r = rectTransform.rect;
        var s = ActiveSprite;
        float u0 = 0f, v0 = 0f, u1 = 1f, v1 = 1f;
        if (s is not null && s.IsAlive)
        {
            var t = s.texture;
            var packed = s.textureRect;
            u0 = packed.xMin / t.width;
            u1 = packed.xMax / t.width;
            v0 = packed.yMin / t.height;
            v1 = packed.yMax / t.height;
            if (preserveAspect && s.rect.height > 0f && r.height > 0f)
                r = FitAspect(r, s.rect.width / s.rect.height);
            r = TrimmedPart(r, s);
        }
        if (type == Type.Filled)
        {
            r = r with { width = r.width * _fillAmount };
            u1 = u0 + (u1 - u0) * _fillAmount;
        }
        Color32 c = color;
        vh.AddVert(new Vector3(r.xMin, r.yMin, 0f), c, new Vector2(u0, v0));
        vh.AddVert(new Vector3(r.xMin, r.yMax, 0f), c, new Vector2(u0, v1));
        vh.AddVert(new Vector3(r.xMax, r.yMax, 0f), c, new Vector2(u1, v1));
        vh.AddVert(new Vector3(r.xMax, r.yMin, 0f), c, new Vector2(u1, v0));
        vh.AddTriangle(0, 1, 2);
        vh.AddTriangle(2, 3, 0);
    }

    /// <summary>The part of <paramref name="r"/> the packed pixels of a trimmed sprite cover; <paramref name="r"/> itself for an untrimmed one.</summary>
    private static Rect TrimmedPart(Rect r, Sprite s)
    {
        var full = s.rect;
        var packed = s.textureRect;
        if (packed == full || full.width <= 0f || full.height <= 0f)
            return r;
        var offset = s.textureRectOffset;
        return new Rect(
            r.x + r.width * offset.X / full.width,
            r.y + r.height * offset.Y / full.height,
            r.width * packed.width / full.width,
            r.height * packed.height / full.height);
    }

    private static Rect FitAspect(Rect r, float aspect)
    {
        if (r.width / r.height > aspect)
        {
            var w = r.height * aspect;
            return new Rect(r.x + (r.width - w) / 2f, r.y, w, r.height);
        }
        var h = r.width / aspect;
        return new Rect(r.x, r.y + (r.height - h) / 2f, r.width, h);
    }
}

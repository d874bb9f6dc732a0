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
        Color32 c = color;
        if (type == Type.Sliced && s is not null && s.IsAlive && s.border != Vector4.Zero)
        {
            AddSliced(vh, r, s, c);
            return;
        }
        if (type == Type.Filled)
        {
            r = r with { width = r.width * _fillAmount };
            u1 = u0 + (u1 - u0) * _fillAmount;
        }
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

    /// <summary>
    /// Nine patches: the corners keep the borders' size, the edges stretch along one axis and the
    /// centre along both. A rectangle narrower than its two borders shrinks them in proportion.
    /// </summary>
    private static void AddSliced(VertexHelper vh, Rect r, Sprite s, Color32 c)
    {
        var t = s.texture;
        var scale = ReferencePixelsPerUnit / s.pixelsPerUnit;
        Span<float> xs = stackalloc float[4];
        Span<float> ys = stackalloc float[4];
        Span<float> us = stackalloc float[4];
        Span<float> vs = stackalloc float[4];
        Edges(xs, r.xMin, r.width, s.border.X * scale, s.border.Z * scale);
        Edges(ys, r.yMin, r.height, s.border.Y * scale, s.border.W * scale);
        Edges(us, s.rect.xMin / t.width, s.rect.width / t.width, s.border.X / t.width, s.border.Z / t.width);
        Edges(vs, s.rect.yMin / t.height, s.rect.height / t.height, s.border.Y / t.height, s.border.W / t.height);
        for (var y = 0; y < 3; y++)
        {
            for (var x = 0; x < 3; x++)
            {
                if (xs[x + 1] <= xs[x] || ys[y + 1] <= ys[y])
                    continue;
                var i = vh.currentVertCount;
                vh.AddVert(new Vector3(xs[x], ys[y], 0f), c, new Vector2(us[x], vs[y]));
                vh.AddVert(new Vector3(xs[x], ys[y + 1], 0f), c, new Vector2(us[x], vs[y + 1]));
                vh.AddVert(new Vector3(xs[x + 1], ys[y + 1], 0f), c, new Vector2(us[x + 1], vs[y + 1]));
                vh.AddVert(new Vector3(xs[x + 1], ys[y], 0f), c, new Vector2(us[x + 1], vs[y]));
                vh.AddTriangle(i, i + 1, i + 2);
                vh.AddTriangle(i + 2, i + 3, i);
            }
        }
    }

    private static void Edges(Span<float> edges, float start, float length, float low, float high)
    {
        var sum = low + high;
        if (sum > length && sum > 0f)
        {
            low *= length / sum;
            high *= length / sum;
        }
        edges[0] = start;
        edges[1] = start + low;
        edges[2] = start + length - high;
        edges[3] = start + length;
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

using System.Numerics;
using Platform;
using Platform.UI;

namespace VantorLib.UI;

/// <summary>
/// The engine's content size fitter with a clamp between <see cref="minSize"/> and
/// <see cref="maxSize"/>, sizes raised to whole units, and an optional copy of the size to the parent.
/// </summary>
public class ContentSizeFitterEX : ContentSizeFitter
{
    public Vector2 minSize;
    public Vector2 maxSize;

    /// <summary>Also size the parent: size ⊙ <see cref="parentPosOffsetMuti"/> + <see cref="parentPosOffset"/>.</summary>
    public bool SyncToParent;

    /// <summary>Raise each side to the next whole unit.</summary>
    public bool pixelPerfect = true;

    public Vector2 parentPosOffset;
    public Vector2 parentPosOffsetMuti = Vector2.One;

    /// <summary>The last size written or measured.</summary>
    protected Vector2 size;

    /// <summary>Its own rectangle, taken when it wakes.</summary>
    protected RectTransform? trm;

    // Set while it writes its own size: the size-changed calls that writing makes are its own.
    private bool _writing;

    // The size it wrote last; a side that still has it was clamped already.
    private Vector2 _written = new(float.NaN);

    private RectTransform Rect => trm ??= rectTransform;

    protected override void Awake()
    {
        size = Vector2.Zero;
        trm = rectTransform;
    }

    protected override void OnRectTransformDimensionsChange()
    {
        if (_writing)
            return;
        base.OnRectTransformDimensionsChange();
        var rect = Rect;
        var current = rect.rect.size;
        var w = current.X == _written.X ? current.X : Fit(current.X, minSize.X, maxSize.X);
        var h = current.Y == _written.Y ? current.Y : Fit(current.Y, minSize.Y, maxSize.Y);
        size = new Vector2(w, h);
        _written = size;
        // A clamp whose minimum exceeds its maximum is not stable under itself (the maximum is
        // below the minimum): the written size stays until the next change from outside.
        _writing = true;
        try
        {
            rect.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, w);
            rect.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, h);
            if (SyncToParent && rect.parent is RectTransform parentRect)
            {
                var parentSize = size * parentPosOffsetMuti + parentPosOffset;
                parentRect.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, parentSize.X);
                parentRect.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, parentSize.Y);
            }
        }
        finally
        {
            _writing = false;
        }
    }

    private float Fit(float value, float min, float max)
    {
        var v = SizeClamp.Clamp(value, min, max);
        return pixelPerfect ? MathF.Ceiling(v) : v;
    }

    /// <summary>Runs the layout of its own rectangle now.</summary>
    public void RefreshNow() => LayoutRebuilder.ForceRebuildLayoutImmediate(Rect);

    /// <summary>Runs the layout now and gives the content's preferred size.</summary>
    public Vector2 GetSize()
    {
        var rect = Rect;
        LayoutRebuilder.ForceRebuildLayoutImmediate(rect);
        size = new Vector2(LayoutUtility.GetPreferredWidth(rect), LayoutUtility.GetPreferredHeight(rect));
        return size;
    }
}

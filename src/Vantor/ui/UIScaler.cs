using System.Numerics;
using Platform;

namespace VantorLib.UI;

/// <summary>
/// Scales an element, when it starts, by the ratio of a reference rectangle's size to
/// <see cref="baseSize"/>: its own, its parent's, or the interface root's seen by the interface camera.
/// </summary>
public class UIScaler : MonoBehaviour
{
    public static float BASE_MIX_PERCENT = 0.618f;

    /// <summary>The reference rectangle's size when the scale was <see cref="baseScale"/>.</summary>
    public Vector2 baseSize;

    /// <summary>The element's own scale at that time.</summary>
    public Vector3 baseScale = Vector3.One;

    public UIScaleType scaleType = UIScaleType.y;

    public ScaleBaseType scaleBaseType = ScaleBaseType.parent;

    public float mixPercent = 0.618f;

    /// <summary>The lowest and highest scale factor.</summary>
    public Vector2 range = new(0f, 2f);

    protected override System.Collections.IEnumerator? Start()
    {
        Apply();
        return null;
    }

    /// <summary>Records the reference rectangle's size (own or parent's) and the current scale as the base, as the editor's reset does.</summary>
    public void Init()
    {
        if (Reference() is { } reference)
            baseSize = reference.rect.size;
        baseScale = transform.localScale;
    }

    /// <summary>Sets the scale from the reference rectangle now.</summary>
    public void Apply()
    {
        var (sx, sy) = Ratios();
        (sx, sy) = scaleType switch
        {
            UIScaleType.x => (sx, sx),
            UIScaleType.y => (sy, sy),
            UIScaleType.mix => Both(sx + (sy - sx) * mixPercent),
            UIScaleType.base_mix_value => Both(sx + (sy - sx) * BASE_MIX_PERCENT),
            UIScaleType.max => Both(MathF.Max(sx, sy)),
            UIScaleType.min => Both(MathF.Min(sx, sy)),
            _ => (sx, sy),
        };
        transform.localScale = baseScale * new Vector3(Limit(sx), Limit(sy), 1f);
    }

    private static (float, float) Both(float v) => (v, v);

    // A zero base size divides by zero: the factor ends at the top of the range (0 / 0 as well).
    private float Limit(float v) => float.IsNaN(v) ? range.Y : SizeClamp.Clamp(v, range.X, range.Y);

    private RectTransform? Reference() => scaleBaseType switch
    {
        ScaleBaseType.self => transform as RectTransform,
        ScaleBaseType.parent => transform.parent as RectTransform,
        _ => null,
    };

    private (float, float) Ratios()
    {
        if (scaleBaseType == ScaleBaseType.root)
        {
            var camera = UIUtil.UICamera;
            var root = UIUtil.UIRoot;
            if (camera is null || !camera.IsAlive || root is null || !root.IsAlive)
                return (1f, 1f);
            var r = root.rect.size;
            return (camera.pixelWidth / r.X, camera.pixelHeight / r.Y);
        }
        // Without a reference rectangle (a parent that is no interface object) the scale stays at its base.
        if (Reference() is not { } reference)
            return (1f, 1f);
        var size = reference.rect.size;
        return (size.X / baseSize.X, size.Y / baseSize.Y);
    }
}

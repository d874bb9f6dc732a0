namespace Platform.UI;

/// <summary>
/// The minimum and preferred sizes of an interface object: the largest that the enabled layout
/// elements on it (texts, images) ask for; 0 when it has none. A preferred size is never below the minimum.
/// </summary>
public static class LayoutUtility
{
    public static float GetMinWidth(RectTransform rect) => GetMinSize(rect, 0);

    public static float GetMinHeight(RectTransform rect) => GetMinSize(rect, 1);

    public static float GetPreferredWidth(RectTransform rect) => GetPreferredSize(rect, 0);

    public static float GetPreferredHeight(RectTransform rect) => GetPreferredSize(rect, 1);

    /// <summary>The minimum size along an axis (0 horizontal, 1 vertical).</summary>
    public static float GetMinSize(RectTransform rect, int axis) => Largest(rect, axis, preferred: false);

    /// <summary>The preferred size along an axis (0 horizontal, 1 vertical).</summary>
    public static float GetPreferredSize(RectTransform rect, int axis) =>
        Math.Max(Largest(rect, axis, preferred: false), Largest(rect, axis, preferred: true));

    private static float Largest(RectTransform rect, int axis, bool preferred)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var size = 0f;
        var components = rect.gameObject.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not ILayoutElement element || components[i] is Behaviour { isActiveAndEnabled: false })
                continue;
            var v = (axis, preferred) switch
            {
                (0, false) => element.minWidth,
                (0, true) => element.preferredWidth,
                (_, false) => element.minHeight,
                _ => element.preferredHeight,
            };
            if (v > size)
                size = v;
        }
        return size;
    }
}

namespace Platform.UI;

/// <summary>Which graphics each canvas holds for pointer hits, in the order they registered.</summary>
public static class GraphicRegistry
{
    private static readonly List<Graphic> s_empty = new();

    public static void RegisterGraphicForCanvas(Canvas canvas, Graphic graphic)
    {
        if (!canvas.Graphics.Contains(graphic))
            canvas.Graphics.Add(graphic);
    }

    public static void UnregisterGraphicForCanvas(Canvas canvas, Graphic graphic) => canvas.Graphics.Remove(graphic);

    public static IReadOnlyList<Graphic> GetGraphicsForCanvas(Canvas? canvas) => canvas?.Graphics ?? s_empty;
}

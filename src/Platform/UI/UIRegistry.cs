namespace Platform;

/// <summary>The active canvases, the running cross-fades and the layout queue of one run.</summary>
internal sealed class UIRegistry
{
    public List<Canvas> Canvases { get; } = new();

    public List<CanvasRenderer> Fading { get; } = new();

    /// <summary>Rectangles whose layout runs in the next layout step, each once.</summary>
    public List<RectTransform> LayoutQueue { get; } = new();

    /// <summary>Above 0 while a layout runs.</summary>
    public int LayoutDepth;

    /// <summary>The drawing place the next graphic takes this frame, counted over every canvas.</summary>
    public int DrawDepth;

    public void StepFades()
    {
        for (var i = Fading.Count - 1; i >= 0; i--)
        {
            if (!Fading[i].StepFade())
                Fading.RemoveAt(i);
        }
    }

    /// <summary>Root screen canvases take the screen's size at the frame's start, before any component runs.</summary>
    public void SizeRootCanvases()
    {
        for (var i = 0; i < Canvases.Count; i++)
        {
            var c = Canvases[i];
            if (c.isActiveAndEnabled && c.isRootCanvas)
                c.UpdateRootTransform();
        }
    }
}

namespace Platform;

/// <summary>The active canvases, the running cross-fades and the event system of one run.</summary>
internal sealed class UIRegistry
{
    public List<Canvas> Canvases { get; } = new();

    public List<CanvasRenderer> Fading { get; } = new();

    public void StepFades()
    {
        for (var i = Fading.Count - 1; i >= 0; i--)
        {
            if (!Fading[i].StepFade())
                Fading.RemoveAt(i);
        }
    }
}

namespace Platform;

/// <summary>The design resolution the game draws at; the backend scales it to the window.</summary>
internal sealed class ScreenState
{
    public int Width = 640;
    public int Height = 1136;
    public bool FullScreen;
}

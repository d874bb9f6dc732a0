namespace Platform;

/// <summary>The design resolution the game draws at; the backend scales it to the window.</summary>
internal sealed class ScreenState
{
    public int Width = 640;
    public int Height = 1136;
    public bool FullScreen;

    // The window's size in pixels: on the desktop the display the game is shown on.
    public int WindowWidth = 640;
    public int WindowHeight = 1136;
    public const int RefreshRate = 60;
}

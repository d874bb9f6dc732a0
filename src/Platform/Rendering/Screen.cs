namespace Platform;

/// <summary>
/// The game's screen: its size is the resolution the scene is rendered at, which the window scales
/// to fit. Setting a resolution never changes the window, full screen or not.
/// </summary>
public static class Screen
{
    private static ScreenState S => World.Current.Screen;

    public static int width => S.Width;

    public static int height => S.Height;

    public static float dpi => 96f;

    /// <summary>The display the game is shown on: on the desktop, the window's size in pixels.</summary>
    public static Resolution currentResolution => new() { width = S.WindowWidth, height = S.WindowHeight, refreshRate = ScreenState.RefreshRate };

    public static bool fullScreen
    {
        get => S.FullScreen;
        set => S.FullScreen = value;
    }

    public static int sleepTimeout { get; set; }

    public static void SetResolution(int width, int height, bool fullscreen)
    {
        if (width <= 0 || height <= 0 || width > 8192 || height > 8192)
            throw new ArgumentOutOfRangeException(nameof(width), $"bad resolution {width}x{height}");
        S.Width = width;
        S.Height = height;
        S.FullScreen = fullscreen;
    }
}

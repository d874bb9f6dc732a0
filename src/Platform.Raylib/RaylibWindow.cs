/*
 * Opens and wraps raylib's single global window, so its properties read raylib's state directly
 * instead of keeping copies. Open must succeed before anything else is used, and the renderer
 * relies on the GL context it creates. After each presented frame the renderer passes its picture
 * to SetLastFrame, and SaveScreenshot reads that picture back from the GPU at design resolution,
 * without the letterbox bars.
 */
using System.Numerics;
using Platform;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Platform.Raylib;

/// <summary>The native window; it letterboxes the design-resolution picture into its client area.</summary>
internal sealed class RaylibWindow : IWindow, IDisposable
{
    /// <summary>
    /// Null until the first frame is presented, which SaveScreenshot reports as an error.
    /// </summary>
    private RenderTexture2D? _lastFrame;
    private bool _open;

    private RaylibWindow()
    {
    }

    public static RaylibWindow Open(string title, int width, int height)
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        // Raylib reads these flags while creating the window, so they must be set before
        // InitWindow.
        SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        InitWindow(width, height, title);
        if (!IsWindowReady())
            throw new PlatformNotSupportedException("The window could not be opened: the display refused it (no usable OpenGL?). Pass --headless to run without a window.");
        // The game reads Escape itself; closing is the window's button.
        SetExitKey(KeyboardKey.Null);
        Rlgl.DisableBackfaceCulling();
        SetTargetFPS(Application.targetFrameRate);
        return new RaylibWindow { _open = true };
    }

    public bool ShouldClose => WindowShouldClose();

    public bool IsFocused => IsWindowFocused();

    public bool IsMinimized => IsWindowMinimized();

    public int Width => GetScreenWidth();

    public int Height => GetScreenHeight();

    public void SetSize(int width, int height) => SetWindowSize(Math.Max(1, width), Math.Max(1, height));

    public void SetTitle(string title) => SetWindowTitle(title);

    public void PollEvents()
    {
        // Raylib polls window events when a frame is presented.
    }

    /// <summary>Where the design picture lies in the window: offset and scale.</summary>
    public (Vector2 Offset, float Scale) Letterbox(int designWidth, int designHeight)
    {
        // A window size of zero is raised to 1, which keeps the scale above zero.
        var w = (float)Math.Max(1, Width);
        var h = (float)Math.Max(1, Height);
        // The smaller ratio makes the whole picture fit: 1280 by 720 in a 1600 by 1200 window
        // scales by 1.25 to 1600 by 900, leaving an offset of (0, 150).
        var scale = MathF.Min(w / designWidth, h / designHeight);
        var offset = new Vector2((w - designWidth * scale) * 0.5f, (h - designHeight * scale) * 0.5f);
        return (offset, scale);
    }

    public void SetLastFrame(RenderTexture2D frame) => _lastFrame = frame;

    public bool SaveScreenshot(string path, out string error)
    {
        if (_lastFrame is not { } frame)
        {
            error = "no frame has been drawn yet";
            return false;
        }
        try
        {
            // ExportImage does not create folders, so the target folder is made first; I/O and
            // access errors become the error text, while other exceptions reach the caller.
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir))
                Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return false;
        }
        var image = LoadImageFromTexture(frame.Texture);
        // Render targets are stored bottom row first.
        ImageFlipVertical(ref image);
        var ok = ExportImage(image, Path.GetFullPath(path));
        UnloadImage(image);
        error = ok ? string.Empty : "the image could not be written to " + path;
        return ok;
    }

    public void Dispose()
    {
        // Makes a second Dispose harmless, as CloseWindow must run once.
        if (!_open)
            return;
        _open = false;
        CloseWindow();
    }
}

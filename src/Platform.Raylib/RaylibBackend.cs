using Platform;
using Raylib_cs;

namespace Platform.Raylib;

/// <summary>
/// The desktop backend: one window showing the design resolution scaled to fit, drawing through
/// Raylib, the mouse as the pointer, and sound when an audio device exists.
/// </summary>
/// <remarks>Create and use on the main thread only; at most one per process.</remarks>
public sealed class RaylibBackend : IBackend
{
    private readonly RaylibWindow _window;
    private readonly RaylibRenderer _renderer;
    private readonly RaylibInput _input;
    private readonly RaylibAudio _audio;
    private readonly ManualClock? _steps;
    private readonly double _frameStep;
    private bool _disposed;

    private RaylibBackend(RaylibWindow window, double? frameStep)
    {
        _window = window;
        _renderer = new RaylibRenderer(window);
        _input = new RaylibInput(window);
        _audio = new RaylibAudio();
        if (frameStep is { } step)
        {
            _steps = new ManualClock();
            _frameStep = step;
            Clock = _steps;
        }
        else
        {
            Clock = new StopwatchClock();
        }
    }

    public string Name => "raylib";
    public IWindow Window => _window;
    public IRenderer Renderer => _renderer;
    public IInputSource Input => _input;
    public IAudioDevice Audio => _audio;
    public IFrameClock Clock { get; }

    /// <summary>
    /// Opens the window, or explains why there can be none. The clock is the real time, or, given
    /// <paramref name="frameStep"/>, moves that many seconds per frame whatever the machine's speed.
    /// </summary>
    /// <exception cref="PlatformNotSupportedException">No display, or the window system refused the window.</exception>
    public static RaylibBackend Open(string title, int windowWidth, int windowHeight, double? frameStep = null)
    {
        if (frameStep is { } step && !(step > 0 && double.IsFinite(step)))
            throw new ArgumentOutOfRangeException(nameof(frameStep), "the frame step must be a positive number of seconds");
        if (DisplayProblem() is { } problem)
            throw new PlatformNotSupportedException(problem);
        RaylibWindow window;
        try
        {
            window = RaylibWindow.Open(title, windowWidth, windowHeight);
        }
        catch (DllNotFoundException e)
        {
            throw new PlatformNotSupportedException("The window library could not be loaded (" + e.Message + "). Install the GL and X11 libraries, or pass --headless.", e);
        }
        return new RaylibBackend(window, frameStep);
    }

    /// <summary>Why no window can be opened here, or null when a display is there.</summary>
    public static string? DisplayProblem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(display) && string.IsNullOrEmpty(wayland))
            return "No display found (DISPLAY is not set). Run under a desktop session, under xvfb-run, or pass --headless.";
        return null;
    }

    public void EndFrame()
    {
        _renderer.Present();
        _steps?.Advance(_frameStep);
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _renderer.Dispose();
        _audio.Dispose();
        _window.Dispose();
    }
}

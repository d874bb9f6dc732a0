namespace Platform;

/// <summary>The window the game is shown in (or none, for the headless backend).</summary>
public interface IWindow
{
    /// <summary>The user asked to close the window.</summary>
    bool ShouldClose { get; }

    bool IsFocused { get; }

    bool IsMinimized { get; }

    int Width { get; }

    int Height { get; }

    void SetSize(int width, int height);

    void SetTitle(string title);

    /// <summary>Handles the window system's events; runs at the start of every frame.</summary>
    void PollEvents();

    /// <summary>Saves the last drawn frame, at the design resolution, as a PNG file.</summary>
    /// <returns>False with a reason when it could not.</returns>
    bool SaveScreenshot(string path, out string error);
}

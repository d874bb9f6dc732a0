namespace Platform;

/// <summary>One platform backend: window, renderer, input, audio and the frame clock, chosen in one place by the program.</summary>
public interface IBackend : IDisposable
{
    string Name { get; }

    IWindow Window { get; }

    IRenderer Renderer { get; }

    IInputSource Input { get; }

    IAudioDevice Audio { get; }

    IFrameClock Clock { get; }

    /// <summary>Runs after a frame was drawn: advances a test clock, or waits for the display.</summary>
    void EndFrame();
}

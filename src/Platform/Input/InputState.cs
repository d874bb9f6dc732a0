namespace Platform;

/// <summary>This frame's and the last frame's input, for edge detection.</summary>
internal sealed class InputState
{
    public InputFrame Current { get; } = new();

    public InputFrame Previous { get; } = new();

    public void Poll(IInputSource source)
    {
        Current.CopyTo(Previous);
        Current.ScrollDelta = default;
        Current.TypedText = string.Empty;
        source.Poll(Current);
    }
}

namespace Platform;

/// <summary>Reads the pointer and keyboard once per frame.</summary>
public interface IInputSource
{
    /// <summary>Writes the current input into <paramref name="frame"/>, which still holds the last frame's values.</summary>
    void Poll(InputFrame frame);
}

namespace Platform;

/// <summary>The sound output; when there is none the game goes on silently.</summary>
public interface IAudioDevice
{
    bool IsAvailable { get; }

    float MasterVolume { get; set; }
}

namespace Platform;

public sealed partial class Animator
{
    /// <summary>In playback mode the animator holds its states where they are and advances no further by itself.</summary>
    public bool isInPlayback { get; private set; }

    public void StartPlayback() => isInPlayback = true;

    public void StopPlayback() => isInPlayback = false;
}

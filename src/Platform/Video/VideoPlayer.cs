namespace Platform;

/// <summary>
/// A video surface. The desktop has no video decoder: playing shows nothing and warns once per player,
/// naming the file, so templates that loop a clip keep working.
/// </summary>
public sealed class VideoPlayer : Behaviour
{
    private bool _warned;

    public bool playOnAwake { get; set; } = true;

    public VideoRenderMode renderMode { get; set; } = VideoRenderMode.CameraFarPlane;

    public RenderTexture? targetTexture { get; set; }

    public string url { get; set; } = string.Empty;

    public bool isLooping { get; set; }

    /// <summary>Always false: nothing plays here.</summary>
    public bool isPlaying => false;

    public void Play()
    {
        if (_warned)
            return;
        _warned = true;
        Debug.LogWarning($"VideoPlayer: \"{url}\" cannot play on the desktop; the surface stays empty");
    }

    public void Stop()
    {
    }

    public void Pause()
    {
    }
}

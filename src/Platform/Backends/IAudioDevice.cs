namespace Platform;

/// <summary>The sound output; when there is none the game goes on silently.</summary>
public interface IAudioDevice
{
    bool IsAvailable { get; }

    float MasterVolume { get; set; }

    /// <summary>Starts a clip; null when it cannot be heard (no device, a format the device cannot decode).</summary>
    /// <param name="stream">Decode while playing (music) rather than all at once (effects).</param>
    IAudioVoice? Play(AudioClip clip, bool stream, float volume, float pitch, bool loop, float startTime);

    /// <summary>Feeds streaming voices; the frame loop calls it once per frame.</summary>
    void Update();
}

/// <summary>One playing clip on the device.</summary>
public interface IAudioVoice
{
    bool IsPlaying { get; }

    void SetVolume(float volume);

    void SetPitch(float pitch);

    void Pause();

    void Resume();

    void Stop();
}

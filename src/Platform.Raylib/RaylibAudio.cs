using Platform;
using static Raylib_cs.Raylib;

namespace Platform.Raylib;

/// <summary>The sound device; without one the game carries on silently.</summary>
internal sealed class RaylibAudio : IAudioDevice, IDisposable
{
    private float _volume = 1f;

    public RaylibAudio()
    {
        try
        {
            InitAudioDevice();
            IsAvailable = IsAudioDeviceReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            IsAvailable = false;
        }
        if (!IsAvailable)
            Debug.LogWarning("No audio device: sound is off.");
    }

    public bool IsAvailable { get; }

    public float MasterVolume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            if (IsAvailable)
                SetMasterVolume(_volume);
        }
    }

    public void Dispose()
    {
        if (IsAvailable)
            CloseAudioDevice();
    }
}

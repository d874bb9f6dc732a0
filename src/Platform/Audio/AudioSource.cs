/*
 * Keeps one main voice for the clip plus a list of one-shots, each with its own time counter. Play
 * and PlayOneShot start a voice on the current device and register the source in
 * AudioState.Playing. AudioState.Step then calls Step here, which advances the counters and
 * returns false once the source can be dropped. A voice may be null, and then the counters alone
 * decide when a sound ends.
 */
namespace Platform;

/// <summary>
/// Plays a clip on the object: volume, pitch, looping, pause, and one-shot sounds. It keeps its
/// own playing time on the real-time clock, so it behaves the same with or without a sound device.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _mute;
    private float _time;
    private bool _playing;
    private bool _paused;
    private IAudioVoice? _voice;
    private readonly List<OneShot> _oneShots = new();
    private bool _playedOnAwake;

    private sealed class OneShot(AudioClip clip, IAudioVoice? voice)
    {
        public readonly AudioClip Clip = clip;
        public readonly IAudioVoice? Voice = voice;
        public float Time;
    }

    public AudioClip? clip { get; set; }

    public float volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            _voice?.SetVolume(EffectiveVolume);
        }
    }

    public float pitch
    {
        get => _pitch;
        set
        {
            // Clamping would let NaN through, so non-finite values become 1. The sign is kept
            // here, but voices and counters use the absolute value: -2 plays forward at double
            // rate.
            _pitch = float.IsFinite(value) ? Math.Clamp(value, -3f, 3f) : 1f;
            _voice?.SetPitch(Math.Abs(_pitch));
        }
    }

    public bool mute
    {
        get => _mute;
        set
        {
            _mute = value;
            _voice?.SetVolume(EffectiveVolume);
        }
    }

    public bool loop { get; set; }

    public bool playOnAwake { get; set; } = true;

    public float priority { get; set; } = 128;

    public float spatialBlend { get; set; }

    public bool isPlaying => _playing && !_paused;

    /// <summary>Seconds played into the clip.</summary>
    public float time
    {
        get => _time;
        set => _time = Math.Max(0f, value);
    }

    private float EffectiveVolume => _mute ? 0f : _volume;

    private static IAudioDevice? Device => World.Current.Audio.Device;

    public void Play()
    {
        // Only one main voice is held, so the old one must stop before its reference is replaced.
        StopVoice();
        if (clip is null || !clip.IsAlive || !isActiveAndEnabled)
            return;
        _playing = true;
        _paused = false;
        // Starts from the current time, which Stop sets back to 0.
        _voice = Device?.Play(clip, clip.loadType == AudioClipLoadType.Streaming, EffectiveVolume, Math.Abs(_pitch), loop, _time);
        World.Current.Audio.Playing.Add(this);
    }

    public void Stop()
    {
        StopVoice();
        _playing = false;
        _paused = false;
        _time = 0f;
    }

    public void Pause()
    {
        // Pausing leaves _playing set, so Step keeps returning true and the source stays
        // registered until UnPause.
        if (!_playing)
            return;
        _paused = true;
        _voice?.Pause();
    }

    public void UnPause()
    {
        if (!_playing || !_paused)
            return;
        _paused = false;
        _voice?.Resume();
    }

    /// <summary>Plays a clip once over whatever this source plays, at the source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null || !oneShot.IsAlive || !isActiveAndEnabled)
            return;
        // The product is clamped: volume 0.5 at scale 3 gives 1, not 1.5.
        var voice = Device?.Play(oneShot, false, _mute ? 0f : Math.Clamp(_volume * volumeScale, 0f, 1f), Math.Abs(_pitch), false, 0f);
        _oneShots.Add(new OneShot(oneShot, voice));
        World.Current.Audio.Playing.Add(this);
    }

    internal override void Activated()
    {
        // The flag is never reset, so activating the object again does not replay the clip.
        if (playOnAwake && !_playedOnAwake)
        {
            _playedOnAwake = true;
            Play();
        }
    }

    internal override void Deactivated()
    {
        // Stop ends only the main voice, so the one-shots are stopped separately below.
        Stop();
        foreach (var shot in _oneShots)
            shot.Voice?.Stop();
        _oneShots.Clear();
    }

    /// <summary>Advances the playing time; false once nothing plays any more.</summary>
    internal bool Step(float realDelta)
    {
        var rate = Math.Abs(_pitch);
        // Runs backwards so that RemoveAt does not shift entries still to be visited.
        for (var i = _oneShots.Count - 1; i >= 0; i--)
        {
            var shot = _oneShots[i];
            shot.Time += realDelta * rate;
            var length = shot.Clip.length;
            // With a voice, the device decides when the shot is over; without one, the elapsed
            // time does.
            if (shot.Voice is { IsPlaying: false } || (shot.Voice is null && shot.Time >= length))
            {
                shot.Voice?.Stop();
                _oneShots.RemoveAt(i);
            }
        }
        if (_playing && !_paused && clip is not null)
        {
            _time += realDelta * rate;
            var length = clip.length;
            // A length of 0 never counts as reached, which also keeps the remainder below from
            // dividing by zero. When looping, the overshoot is kept: 2.6 s into a 2.5 s clip
            // becomes 0.1 s.
            if (length > 0f && _time >= length)
            {
                if (loop)
                    _time %= length;
                else
                    Stop();
            }
            else if (_voice is { IsPlaying: false } && !loop)
            {
                Stop();
            }
        }
        return _playing || _oneShots.Count > 0;
    }

    private void StopVoice()
    {
        _voice?.Stop();
        _voice = null;
    }
}

/*
 * Plays audio clips through raylib, with Play sending each one down one of two paths. PlayEffect
 * keeps a decoded sound per clip, while PlayStream registers a voice in _streams. Update has to
 * run regularly, since it feeds those streams and drops the stopped ones. The constructor settles
 * IsAvailable, which Play, the volume setter and Dispose check before they touch the device.
 */
using System.Runtime.InteropServices;
using Platform;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Platform.Raylib;

/// <summary>
/// The sound device; without one the game carries on silently. Effects are decoded once per clip
/// and played through aliases, so one clip can sound several times at once; music streams.
/// </summary>
internal sealed unsafe class RaylibAudio : IAudioDevice, IDisposable
{
    private readonly Dictionary<AudioClip, Sound> _sounds = new();
    private readonly List<StreamVoice> _streams = new();
    private float _volume = 1f;

    /// <summary>
    /// A missing native library or entry point counts as having no device; other exceptions still
    /// reach the caller.
    /// </summary>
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

    /// <summary>
    /// Clamped to 0..1, so 1.5 is stored as 1. The value is kept even without a device.
    /// </summary>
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

    public IAudioVoice? Play(AudioClip clip, bool stream, float volume, float pitch, bool loop, float startTime)
    {
        if (!IsAvailable || clip.FileType.Length == 0)
            return null;
        // A looping clip is streamed even when stream is false, because looping is set on the
        // Music that PlayStream loads.
        return stream || loop ? PlayStream(clip, volume, pitch, loop, startTime) : PlayEffect(clip, volume, pitch);
    }

    public void Update()
    {
        // Walks backwards so that RemoveAt shifts only entries already visited. Stopped voices are
        // skipped because their music is already unloaded.
        for (var i = _streams.Count - 1; i >= 0; i--)
        {
            var s = _streams[i];
            if (s.Stopped)
            {
                _streams.RemoveAt(i);
                continue;
            }
            UpdateMusicStream(s.Music);
        }
    }

    private EffectVoice? PlayEffect(AudioClip clip, float volume, float pitch)
    {
        if (!_sounds.TryGetValue(clip, out var sound))
        {
            var type = stackalloc sbyte[8];
            WriteType(type, clip.FileType);
            Wave wave;
            // Pinning for this one call is enough, as the wave is fully decoded when it returns.
            fixed (byte* p = clip.encodedData)
                wave = LoadWaveFromMemory(type, p, clip.encodedData.Length);
            if (!IsWaveValid(wave))
                return null;
            sound = LoadSoundFromWave(wave);
            UnloadWave(wave);
            if (!IsSoundValid(sound))
                return null;
            _sounds[clip] = sound;
        }
        // An alias shares the cached sound's samples but has its own volume and pitch, so the
        // cached sound must outlive it.
        var alias = LoadSoundAlias(sound);
        var voice = new EffectVoice(alias);
        voice.SetVolume(volume);
        voice.SetPitch(pitch);
        PlaySound(alias);
        return voice;
    }

    private StreamVoice? PlayStream(AudioClip clip, float volume, float pitch, bool loop, float startTime)
    {
        // The decoder reads from this memory while it plays; it stays pinned until the voice stops.
        var copy = clip.encodedData.ToArray();
        var handle = GCHandle.Alloc(copy, GCHandleType.Pinned);
        var type = stackalloc sbyte[8];
        WriteType(type, clip.FileType);
        var music = LoadMusicStreamFromMemory(type, (byte*)handle.AddrOfPinnedObject(), copy.Length);
        if (!IsMusicValid(music))
        {
            // No voice exists yet to free the pin, so it is released here.
            handle.Free();
            return null;
        }
        // Music is a struct, so this must be set before the voice takes its copy.
        music.Looping = loop;
        var voice = new StreamVoice(music, handle);
        voice.SetVolume(volume);
        voice.SetPitch(pitch);
        PlayMusicStream(music);
        if (startTime > 0f)
            SeekMusicStream(music, startTime);
        _streams.Add(voice);
        return voice;
    }

    /// <summary>
    /// Writes at most seven characters and a terminating zero, which fits the callers' eight-byte
    /// buffers: a ten-character type keeps its first seven, with the zero at index 7.
    /// </summary>
    private static void WriteType(sbyte* into, string type)
    {
        var i = 0;
        for (; i < type.Length && i < 7; i++)
            into[i] = (sbyte)type[i];
        into[i] = 0;
    }

    /// <summary>
    /// Streams and sounds are released while the device is still open. Stop leaves _streams
    /// unchanged, so the loop can call it, and voices already stopped ignore it.
    /// </summary>
    public void Dispose()
    {
        if (!IsAvailable)
            return;
        foreach (var s in _streams)
            s.Stop();
        _streams.Clear();
        foreach (var sound in _sounds.Values)
            UnloadSound(sound);
        _sounds.Clear();
        CloseAudioDevice();
    }

    private sealed class EffectVoice(Sound alias) : IAudioVoice
    {
        private bool _stopped;

        public bool IsPlaying => !_stopped && IsSoundPlaying(alias);

        public void SetVolume(float volume) => SetSoundVolume(alias, volume);

        /// <summary>
        /// Pitch has a floor of 0.01, so 0 or -1 becomes 0.01.
        /// </summary>
        public void SetPitch(float pitch) => SetSoundPitch(alias, Math.Max(0.01f, pitch));

        public void Pause() => PauseSound(alias);

        public void Resume() => ResumeSound(alias);

        public void Stop()
        {
            if (_stopped)
                return;
            _stopped = true;
            StopSound(alias);
            UnloadSoundAlias(alias);
        }
    }

    private sealed class StreamVoice(Music music, GCHandle memory) : IAudioVoice
    {
        public Music Music => music;

        public bool Stopped { get; private set; }

        public bool IsPlaying => !Stopped && IsMusicStreamPlaying(music);

        public void SetVolume(float volume) => SetMusicVolume(music, volume);

        public void SetPitch(float pitch) => SetMusicPitch(music, Math.Max(0.01f, pitch));

        public void Pause() => PauseMusicStream(music);

        public void Resume() => ResumeMusicStream(music);

        /// <summary>
        /// The flag makes a second call harmless, as the music and the pin may be released only
        /// once. The music is unloaded before its memory is freed because the decoder reads from
        /// that buffer.
        /// </summary>
        public void Stop()
        {
            if (Stopped)
                return;
            Stopped = true;
            StopMusicStream(music);
            UnloadMusicStream(music);
            memory.Free();
        }
    }
}

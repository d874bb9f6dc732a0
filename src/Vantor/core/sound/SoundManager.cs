using Platform;
using Platform.Tweening;

namespace VantorLib;

/// <summary>
/// The game's sound: one looping music track with fades, and sound effects through a pool of audio
/// sources on the manager's own object, under a music, an effect and an overall volume. Lives on
/// the persistent object "sndRoot".
/// </summary>
/// <remarks>
/// Main thread only. Sources passed in only lend their clip (and, for <see cref="PlaySE(AudioSource)"/>,
/// their volume); the manager never plays them and takes over none of their other settings.
/// </remarks>
public sealed class SoundManager : MSingleton<SoundManager>
{
    private AudioSource? bgmSound;
    private readonly List<AudioSource> sfxSound = new();
    private float _volumeBGM = 1f;
    private float _volumeSE = 1f;
    private readonly List<float> _volumeSEList = new();
    private float _volumeAll = 1f;
    private float _volumeFadeBGM = 1f;

    /// <summary>How far the effect pool grows before slot 0 is reused: it holds at most this many + 1 sources.</summary>
    public int MaxSECount = 10;

    private Tween? bgmFader;

    /// <summary>The music volume as heard (base × overall × fade); a write sets the base volume.</summary>
    public float volumeBGM
    {
        get => _volumeBGM * _volumeAll * _volumeFadeBGM;
        set
        {
            _volumeBGM = value;
            RefreshBGM();
        }
    }

    /// <summary>The effect volume (base × overall); a write sets the base volume.</summary>
    public float volumeSE
    {
        get => _volumeSE * _volumeAll;
        set
        {
            _volumeSE = value;
            RefreshSE();
        }
    }

    public float volumeAll
    {
        get => _volumeAll;
        set
        {
            _volumeAll = value;
            RefreshSE();
            RefreshBGM();
        }
    }

    /// <summary>The music's fade factor, 0 to 1, which the fades move.</summary>
    public float volumeFadeBGM
    {
        get => _volumeFadeBGM;
        set
        {
            _volumeFadeBGM = value;
            RefreshBGM();
        }
    }

    /// <summary>Number of sources in the effect pool, for diagnostics and tests.</summary>
    internal int PoolCount => sfxSound.Count;

    internal AudioSource? Music => bgmSound;

    internal AudioSource PoolSource(int index) => sfxSound[index];

    public void RefreshBGM()
    {
        if (bgmSound != null)
            bgmSound.volume = volumeBGM;
    }

    public void RefreshSE()
    {
        for (var i = 0; i < sfxSound.Count; i++)
            sfxSound[i].volume = _volumeSE * _volumeAll * _volumeSEList[i];
    }

    /// <summary>Plays the clip of <paramref name="source"/> as an effect at that source's volume.</summary>
    /// <exception cref="ArgumentNullException">No source was given.</exception>
    public void PlaySE(AudioSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        PlaySE(source, source.volume);
    }

    /// <summary>Plays the clip of <paramref name="source"/> as an effect at <paramref name="volume"/>, in the first idle pool slot.</summary>
    /// <exception cref="ArgumentNullException">No source was given.</exception>
    public void PlaySE(AudioSource source, float volume)
    {
        ArgumentNullException.ThrowIfNull(source);
        for (var i = 0; i < sfxSound.Count; i++)
        {
            if (!sfxSound[i].isPlaying)
            {
                PlaySEAt(source, i, volume);
                return;
            }
        }
        if (sfxSound.Count > MaxSECount)
        {
            // Every slot is busy and the pool is full: the oldest slot's sound is cut off.
            PlaySEAt(source, 0, volume);
            return;
        }
        sfxSound.Add(NewSource(loop: false));
        while (_volumeSEList.Count < sfxSound.Count)
            _volumeSEList.Add(0f);
        PlaySEAt(source, sfxSound.Count - 1, volume);
    }

    internal void PlaySEAt(AudioSource source, int index, float volume)
    {
        _volumeSEList[index] = volume;
        var slot = sfxSound[index];
        slot.clip = source.clip;
        slot.volume = volume * _volumeSE * _volumeAll;
        slot.Play();
    }

    /// <summary>Starts the music with the clip of <paramref name="source"/>; the fade factor stays as it is.</summary>
    /// <exception cref="ArgumentNullException">No source was given.</exception>
    public void PlayBGM(AudioSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        PlayBGMClip(source.clip);
    }

    internal void PlayBGMClip(AudioClip? clip)
    {
        if (bgmSound != null)
            bgmSound.Stop();
        else
            bgmSound = NewSource(loop: true);
        bgmSound.volume = volumeBGM;
        bgmSound.clip = clip;
        bgmSound.Play();
    }

    /// <summary>
    /// Changes the music to the clip of <paramref name="source"/>: faded in over <paramref name="time"/>
    /// seconds when nothing is heard, else faded out, switched and faded in (2 × time in all).
    /// </summary>
    /// <exception cref="ArgumentNullException">No source was given.</exception>
    public void FadeBGM(AudioSource source, float time)
    {
        ArgumentNullException.ThrowIfNull(source);
        CompleteFade();
        var clip = source.clip;
        if (bgmSound == null || !bgmSound.isPlaying || volumeBGM == 0f)
        {
            PlayBGMClip(clip);
            volumeFadeBGM = 0f;
            bgmFader = FadeTo(1f, time);
            return;
        }
        bgmFader = Tweens.Sequence()
            .Append(FadeTo(0f, time))
            .AppendCallback(() => PlayBGMClip(clip))
            .Append(FadeTo(1f, time))
            .SetTarget(this);
    }

    /// <summary>Moves the fade factor to 0 over <paramref name="time"/> seconds; the music keeps playing, silent.</summary>
    public void FadeOutBGM(float time) => FadeWhole(0f, time);

    /// <summary>Moves the fade factor to 1 over <paramref name="time"/> seconds.</summary>
    public void FadeInBGM(float time) => FadeWhole(1f, time);

    private void FadeWhole(float to, float time)
    {
        CompleteFade();
        bgmFader = Tweens.Sequence().Append(FadeTo(to, time)).SetTarget(this);
    }

    // A fade still running is finished at once, without switching its clip.
    private void CompleteFade() => bgmFader?.Complete(withCallbacks: false);

    private Tween FadeTo(float to, float time) =>
        Tweens.To(() => volumeFadeBGM, v => volumeFadeBGM = v, to, time).SetTarget(this);

    private AudioSource NewSource(bool loop)
    {
        var source = gameObject.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.loop = loop;
        return source;
    }

    protected override void Awake()
    {
        Instance = this;
    }
}

using Platform;
using Platform.Tweening;
using VantorLib;

namespace Quellar;

/// <summary>
/// Plays its source's clip as a sound effect through the <see cref="SoundManager"/>, now or after
/// <see cref="delay"/> seconds; at <see cref="volume"/> when above 0, else at the source's own volume.
/// </summary>
/// <remarks>
/// Main thread only. Only the latest delayed play is kept: disabling the component kills that one,
/// while an earlier one still plays.
/// </remarks>
public class AudioPlayer : MonoBehaviour
{
    private Sequence? _pending;
    public AudioSource? source;
    public bool playOnStart;
    public float delay;
    public float volume;

    private Action? _playNow;

    /// <summary>Plays the source now, or after <see cref="delay"/> seconds.</summary>
    public void Play()
    {
        if (delay > 0f)
            _pending = Tweens.Sequence().AppendInterval(delay).AppendCallback(_playNow ??= PlayNow);
        else
            PlayNow();
    }

    protected override void OnEnable()
    {
        if (playOnStart)
            Play();
    }

    protected override void OnDisable()
    {
        _pending?.Kill(false);
        _pending = null;
    }

    private void PlayNow()
    {
        if (!IsAlive || source is null || !source.IsAlive)
            return;
        var manager = SoundManager.Instance;
        if (manager is null || !manager.IsAlive)
        {
            Debug.LogWarning("AudioPlayer: no sound manager to play " + name);
            return;
        }
        manager.PlaySE(source, volume > 0f ? volume : source.volume);
    }
}

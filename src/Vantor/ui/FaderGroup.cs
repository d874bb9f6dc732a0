using Platform;
using Platform.Tweening;

namespace VantorLib.UI;

/// <summary>
/// Fades a whole panel: its faders, sub-groups, list views and animators fade in and out
/// together, and the panel is deactivated, or destroyed, once its fade-out has had its time.
/// </summary>
/// <remarks>Main thread only; the put-away runs on the game clock.</remarks>
public class FaderGroup : MonoBehaviour, IFader
{
    public static string INOUT_LAYER = "IN_OUT";
    public static string IN_ANIMATION = "IN";
    public static string OUT_ANIMATION = "OUT";

    /// <summary>The wait after <see cref="fadeOutTime"/> before the panel is put away.</summary>
    private const float PutAwayMargin = 0.1f;

    public List<Fader> faderList = new();
    public List<FaderGroup> groupList = new();
    public List<TableView> tableList = new();

    /// <summary>Animators with the states <see cref="IN_ANIMATION"/> and <see cref="OUT_ANIMATION"/> in the layer <see cref="INOUT_LAYER"/>.</summary>
    public List<Animator> animatorList = new();

    public float fadeInTime;

    /// <summary>The panel is put away this long plus 0.1 s after a fade-out starts.</summary>
    public float fadeOutTime;

    public bool autoFadeIn = true;

    /// <summary>The pending put-away.</summary>
    protected Tween? inoutTween;

    protected override System.Collections.IEnumerator? Start()
    {
        if (autoFadeIn)
            FadeIn(0f, true);
        return null;
    }

    public float GetFadeInTime() => fadeInTime;

    public float GetFadeOutTime() => fadeOutTime;

    public void SetAutoFadeIn(bool b) => autoFadeIn = b;

    public void FadeIn() => FadeIn(0f, true);

    public void FadeOut(bool suicide) => FadeOut(suicide, 0f, true);

    public void FadeIn(float startTime, bool play)
    {
        inoutTween?.Kill();
        inoutTween = null;
        gameObject.SetActive(true);
        foreach (var f in faderList)
        {
            if (f == null)
            {
                Debug.LogWarning("FADER NOT FOUND IN:" + gameObject.name);
                continue;
            }
            if (f.parent == null)
                f.parent = transform;
            f.ResetOut();
            f.FadeIn(startTime, play);
        }
        foreach (var g in groupList)
        {
            if (g != null)
                g.FadeIn(startTime, play);
        }
        PlayAnimators(IN_ANIMATION, startTime, play);
    }

    public void FadeOut(bool suicide, float startTime, bool play)
    {
        foreach (var f in faderList)
        {
            if (f != null)
                f.FadeOut(false, startTime, play);
        }
        foreach (var g in groupList)
        {
            if (g != null)
                g.FadeOut(false, startTime, play);
        }
        // Only a real fade-out empties the lists: a scrub must be able to come back.
        if (startTime == 0f && play)
        {
            foreach (var t in tableList)
            {
                if (t != null)
                    t.FadeOut(false);
            }
        }
        inoutTween?.Kill();
        inoutTween = Tweens.Sequence()
            .AppendInterval(fadeOutTime + PutAwayMargin)
            .AppendCallback(() =>
            {
                inoutTween = null;
                if (suicide)
                    Suicide();
                else
                    gameObject.SetActive(false);
            })
            .SetTarget(this);
        inoutTween.Goto(startTime, play);
        PlayAnimators(OUT_ANIMATION, startTime, play);
    }

    public void PlayBackWards()
    {
        foreach (var f in faderList)
        {
            if (f != null)
                f.PlayBackWards();
        }
        foreach (var g in groupList)
        {
            if (g != null)
                g.PlayBackWards();
        }
        foreach (var a in animatorList)
        {
            if (a != null)
                a.StartPlayback();
        }
    }

    public void AddDelayAsCell(float delay) => EachFader(f => f.AddDelayAsCell(delay));

    public void ResetIn() => EachFader(static f => f.ResetIn());

    public void ResetOut() => EachFader(static f => f.ResetOut());

    public void ClearTweens() => EachFader(static f => f.ClearTweens());

    public void Init(bool force) => EachFader(f => f.Init(force));

    /// <summary>Destroys the group's object.</summary>
    public void Suicide() => Destroy(gameObject);

    private void EachFader(Action<Fader> action)
    {
        foreach (var f in faderList)
        {
            if (f != null)
                action(f);
        }
    }

    private void PlayAnimators(string state, float startTime, bool play)
    {
        var hash = Animator.StringToHash(INOUT_LAYER + "." + state);
        foreach (var a in animatorList)
        {
            if (a == null)
                continue;
            a.speed = play ? 1f : 0f;
            a.Play(hash, -1, startTime);
        }
    }
}

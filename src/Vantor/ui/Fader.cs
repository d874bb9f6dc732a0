using System.Numerics;
using Platform;
using Platform.Tweening;

namespace VantorLib.UI;

/// <summary>
/// Brings one interface element in and out of view. It keeps the element's base state (local
/// position, rotation, scale and its canvas group's alpha) and derives an out state from its
/// anchors: off its own edge to the left, right, bottom or top, or back in depth when centred.
/// A fade-in tweens the element to the base state and a fade-out to the out state, by the recipe
/// its <see cref="AnimeType"/> names; a repeated call in the same direction seeks the tweens it
/// built, so a gesture can scrub a fade.
/// </summary>
/// <remarks>An element without a canvas group gets one when the fader first captures it. Main thread only; every tween runs on the game clock.</remarks>
public partial class Fader : MonoBehaviour, IFader
{
    /// <summary>A fade-out lasts this share of <see cref="easeTime"/>.</summary>
    public static float FADE_OUT_MUTI = 0.5f;

    /// <summary>Local depth of the out state per unit of <see cref="focus"/>.z.</summary>
    public static float OUT_Z = 250f;

    public static float BOUNCE_TIME = 0.12f;
    public static float BOUNCE_POWER = 0.07f;
    public static float BOUNCE_POWER_ROT = 0.05f;
    public static float PARENT_BOUNCE_POWER = 0.05f;

    public AnimeType animeInType = AnimeType.DEFAULT;
    public AnimeType animeOutType = AnimeType.DEFAULT;

    /// <summary>Fade in when the component starts.</summary>
    public bool autoFadeIn;

    /// <summary>Length E of a recipe, in seconds.</summary>
    public float easeTime = 0.18f;

    public float delayIn;

    /// <summary>Wait before a fade-out; a negative value hands the wait to <see cref="delayOutAuto"/>.</summary>
    public float delayOutEdit = -1f;

    public float delayOutAuto;

    /// <summary>Direction of the out state: x −1 left, +1 right; y −1 down, +1 up; z in units of <see cref="OUT_Z"/> of local depth.</summary>
    public Vector3 focus;

    /// <summary>Derive <see cref="focus"/> from the anchors.</summary>
    public bool autoFocus = true;

    /// <summary>Extra Euler rotation of the out state, in degrees.</summary>
    public Vector3 rotation;

    /// <summary>Derive <see cref="rotation"/> from <see cref="focus"/>.</summary>
    public bool autoRotation;

    /// <summary>Factors of the out scale.</summary>
    public Vector3 scale = Vector3.One;

    /// <summary>Share of the alpha removed in the out state.</summary>
    public float fadeAlpha = 1f;

    /// <summary>Delay per unit of a list position (<see cref="AddDelayAsCell"/>).</summary>
    public float delayAsCell;

    /// <summary>Number of parent bounces after a fade-in.</summary>
    public int parentShakeTime;

    /// <summary>The transform that bounces; the element's parent when none is set.</summary>
    public Transform? parent;

    protected float additionalDelay;
    protected Vector3 basePos;
    protected float baseAlpha;
    protected Vector3 baseScale;
    protected Quaternion baseRotation;
    protected Vector3 outScale;
    protected Vector3 outPos;
    protected float outAlpha;
    protected Quaternion outRotation;
    protected RectTransform? rt;
    protected CanvasGroup? cg;
    protected Sequence? posSeq;
    protected Sequence? rotSeq;
    protected Sequence? alphaSeq;
    protected Sequence? scaleSeq;
    protected Sequence? ParentSeq;
    protected bool inited;

    /// <summary>The direction of the last build: 0 none, 1 fading in, −1 fading out.</summary>
    protected int isInOut;

    /// <summary>E + <see cref="delayIn"/>.</summary>
    public float fadeInTime => easeTime + delayIn;

    /// <summary>The wait before a fade-out: <see cref="delayOutEdit"/> when 0 or more, else <see cref="delayOutAuto"/>; writing sets <see cref="delayOutAuto"/>.</summary>
    public float delayOut
    {
        get => delayOutEdit >= 0f ? delayOutEdit : delayOutAuto;
        set => delayOutAuto = value;
    }

    /// <summary><see cref="FADE_OUT_MUTI"/> × E + <see cref="delayOut"/>.</summary>
    public float fadeOutTime => FADE_OUT_MUTI * easeTime + delayOut;

    public float GetFadeInTime() => fadeInTime;

    public float GetFadeOutTime() => fadeOutTime;

    protected override System.Collections.IEnumerator? Start()
    {
        isInOut = 0;
        if (autoFadeIn)
        {
            ResetOut();
            FadeIn(0f, true);
        }
        return null;
    }

    /// <summary>Captures the base state and derives the out state; once, unless <paramref name="force"/>.</summary>
    public void Init(bool force)
    {
        if (inited && !force)
            return;
        ClearTweens(false);
        inited = true;
        cg = gameObject.GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
        rt = transform as RectTransform;
        basePos = transform.localPosition;
        baseAlpha = cg.alpha;
        baseScale = transform.localScale;
        baseRotation = transform.localRotation;
        initState();
    }

    /// <summary>Derives the out state from the anchors and the element's current local position.</summary>
    protected void initState()
    {
        if (autoFocus && rt is not null)
        {
            focus.X = AxisFocus(rt.anchorMin.X, rt.anchorMax.X);
            focus.Y = AxisFocus(rt.anchorMin.Y, rt.anchorMax.Y);
            if (focus.X == 0f && focus.Y == 0f)
                focus.Z = -1f;
        }
        var size = rt?.rect.size ?? Vector2.Zero;
        var p = transform.localPosition;
        outPos = new Vector3(size.X * focus.X + p.X, size.Y * focus.Y + p.Y, focus.Z * OUT_Z + p.Z);
        if (autoRotation)
        {
            if (focus.Z != 0f)
            {
                if (focus.X > 0f)
                    rotation.Y = -15f;
                else if (focus.X < 0f)
                    rotation.Y = 15f;
                rotation.X = focus.Z > 0f ? -15f : 15f;
                rotation.Z = 0f;
            }
            else if (focus.X > 0f)
            {
                rotation.Z = 10f;
            }
            else if (focus.X < 0f)
            {
                rotation.Z = -10f;
            }
        }
        outRotation = baseRotation * EulerAngles.ToQuaternion(rotation);
        outScale = baseScale * scale;
        outAlpha = baseAlpha * (1f - fadeAlpha);
    }

    // Anchored to the low edge (−1), the high edge (+1), or neither (0).
    private static float AxisFocus(float min, float max)
    {
        if (min < 0.2f && max < 0.5f)
            return -1f;
        if (max > 0.8f && min > 0.5f)
            return 1f;
        return 0f;
    }

    public void FadeIn() => FadeIn(0f, true);

    public void FadeOut(bool suicide) => FadeOut(suicide, 0f, true);

    public void FadeIn(float startTime, bool play)
    {
        Init(false);
        if (isInOut == 1)
        {
            Seek(startTime, play);
            return;
        }
        isInOut = 1;
        ClearTweens(false);
        BuildFadeIn();
        Seek(startTime, play);
        if (startTime == 0f && play && parentShakeTime != 0)
            BounceParent();
    }

    public void FadeOut(bool suicide, float startTime, bool play)
    {
        Init(false);
        if (isInOut == -1)
        {
            Seek(startTime, play);
            return;
        }
        isInOut = -1;
        var d = FADE_OUT_MUTI * easeTime;
        ClearTweens(false);
        if (suicide)
        {
            // Kept by nobody: a later fade-in does not stop it.
            var end = Tweens.Sequence();
            end.AppendInterval(d + delayOut + 0.1f);
            end.AppendCallback(Suicide);
        }
        initState();
        if (delayAsCell > 0f && additionalDelay > 0f && outPos.Z != basePos.Z)
            transform.SetSiblingIndex(transform.GetSiblingIndex() + (outPos.Z < basePos.Z ? -10 : 10));
        BuildFadeOut(d);
        Seek(startTime, play);
    }

    /// <summary>Moves the position, alpha and rotation sequences to <paramref name="time"/> seconds from their start, their wait included.</summary>
    private void Seek(float time, bool play)
    {
        posSeq?.Goto(time, play);
        alphaSeq?.Goto(time, play);
        rotSeq?.Goto(time, play);
    }

    public void PlayBackWards()
    {
        posSeq?.PlayBackwards();
        alphaSeq?.PlayBackwards();
        rotSeq?.PlayBackwards();
    }

    public void AddDelayAsCell(float delay)
    {
        delayIn = delayIn - additionalDelay + delayAsCell * delay;
        additionalDelay = delayAsCell * delay;
    }

    public void SetAutoFadeIn(bool b) => autoFadeIn = b;

    public void ResetIn()
    {
        Init(false);
        ClearTweens(false);
        Show(basePos, baseRotation, baseScale, baseAlpha);
    }

    public void ResetOut()
    {
        Init(false);
        ClearTweens(false);
        Show(outPos, outRotation, outScale, outAlpha);
    }

    private void Show(Vector3 position, Quaternion rot, Vector3 size, float alpha)
    {
        transform.localPosition = position;
        transform.localRotation = rot;
        transform.localScale = size;
        if (cg is not null)
            cg.alpha = alpha;
    }

    public void ClearTweens() => ClearTweens(false);

    /// <summary>Kills the position, rotation, alpha and scale sequences and the parent bounce, completing them first when asked.</summary>
    public void ClearTweens(bool complete)
    {
        posSeq?.Kill(complete);
        rotSeq?.Kill(complete);
        alphaSeq?.Kill(complete);
        scaleSeq?.Kill(complete);
        ParentSeq?.Kill(complete);
    }

    /// <summary>Destroys the element's object.</summary>
    public void Suicide() => Destroy(gameObject);

    // The parent moves towards the element's out offset and back, each bounce half as far and 0.8 times as long.
    private void BounceParent()
    {
        parent ??= transform.parent;
        if (parent is null)
            return;
        var a = parent.localPosition;
        var v = a + (outPos - basePos);
        var seq = NewSequence(delayIn + easeTime);
        var power = PARENT_BOUNCE_POWER;
        var time = BOUNCE_TIME;
        for (var i = 0; i < parentShakeTime; i++)
        {
            seq.Append(parent.TweenLocalMove(Vector3.Lerp(a, v, power), time).SetEase(Ease.OutQuad));
            seq.Append(parent.TweenLocalMove(a, time).SetEase(Ease.InQuad));
            power /= 2f;
            time *= 0.8f;
        }
        ParentSeq = seq;
    }
}

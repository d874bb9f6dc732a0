using System.Numerics;
using Platform.UI;

namespace Platform.Tweening;

/// <summary>
/// One tween set up by fields on an object: what it moves (<see cref="animationType"/>), to which end value,
/// for how long, with which ease, delay and loops. The tween is made on request by <see cref="CreateTween"/>
/// (a sequence chains the animations of its object that way); the component plays nothing by itself.
/// </summary>
/// <remarks>Main thread only.</remarks>
public sealed class TweenAnimation : MonoBehaviour
{
    public TweenAnimationType animationType;
    public float duration = 1f;
    public float delay;
    public Ease easeType = Ease.OutQuad;

    /// <summary>Loop count of the tween (−1: for ever).</summary>
    public int loops = 1;
    public LoopType loopType;

    /// <summary>The end is an offset from the value when the tween is made.</summary>
    public bool isRelative;
    public Vector3 endValueV3;
    public float endValueFloat;
    public Color endValueColor = Color.white;

    /// <summary>The tween made last, or null before the first <see cref="CreateTween"/>.</summary>
    [NotCopied]
    public Tween? tween { get; private set; }

    /// <summary>Makes the tween from the fields as they are now, paused in no way: it plays unless a sequence takes it; null when the object lacks what the type tweens.</summary>
    public Tween? CreateTween()
    {
        var made = Make();
        if (made is null)
        {
            Debug.LogWarning("TweenAnimation on " + gameObject.name + ": nothing to " + animationType);
            return tween = null;
        }
        made.SetEase(easeType).SetLoops(loops, loopType).SetDelay(delay);
        return tween = made;
    }

    private Tween? Make()
    {
        var t = transform;
        switch (animationType)
        {
            case TweenAnimationType.Move:
                return t.TweenMove(isRelative ? t.position + endValueV3 : endValueV3, duration);
            case TweenAnimationType.LocalMove:
                return t.TweenLocalMove(isRelative ? t.localPosition + endValueV3 : endValueV3, duration);
            case TweenAnimationType.Rotate:
            {
                var end = EulerAngles.ToQuaternion(endValueV3);
                if (isRelative)
                    end = t.rotation * end;
                return Tweens.To(() => t.rotation, q => t.rotation = q, end, duration).SetTarget(t);
            }
            case TweenAnimationType.LocalRotate:
            {
                var end = EulerAngles.ToQuaternion(endValueV3);
                if (isRelative)
                    end = t.localRotation * end;
                return Tweens.To(() => t.localRotation, q => t.localRotation = q, end, duration).SetTarget(t);
            }
            case TweenAnimationType.Scale:
                return t.TweenScale(isRelative ? t.localScale + endValueV3 : endValueV3, duration);
            case TweenAnimationType.Fade:
                if (GetComponent<Graphic>() is { } g)
                    return g.TweenFade(isRelative ? g.color.a + endValueFloat : endValueFloat, duration);
                if (GetComponent<CanvasGroup>() is { } group)
                    return group.TweenFade(isRelative ? group.alpha + endValueFloat : endValueFloat, duration);
                if (GetComponent<SpriteRenderer>() is { } sr)
                    return sr.TweenFade(isRelative ? sr.color.a + endValueFloat : endValueFloat, duration);
                return null;
            case TweenAnimationType.Color:
                if (GetComponent<Graphic>() is { } graphic)
                    return graphic.TweenColor(endValueColor, duration);
                if (GetComponent<SpriteRenderer>() is { } sprite)
                    return sprite.TweenColor(endValueColor, duration);
                return null;
            default:
                return null;
        }
    }
}

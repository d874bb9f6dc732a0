using System.Numerics;
using Platform;
using Platform.Tweening;

namespace VantorLib.UI;

// The recipes of the fade tables: B is the base state, O the out state; every tween goes from where the element is when it starts.
public partial class Fader
{
    private Ease RotationEase(Ease whenFlat) => focus.Z == 0f ? whenFlat : Ease.Linear;

    private bool HasScaleChange => outScale != baseScale;

    private void BuildFadeIn()
    {
        var e = easeTime;
        var t = BOUNCE_TIME;
        var p = BOUNCE_POWER;
        var wait = delayIn;
        posSeq = rotSeq = alphaSeq = scaleSeq = null;
        switch (animeInType)
        {
            case AnimeType.IN:
                Simple(wait, basePos, baseRotation, baseAlpha, baseScale, e, Ease.InSine, RotationEase(Ease.InSine), Ease.Linear, Ease.InSine);
                break;
            case AnimeType.IN_OUT:
                Simple(wait, basePos, baseRotation, baseAlpha, baseScale, e, Ease.InOutSine, RotationEase(Ease.InOutSine), Ease.Linear, Ease.InOutSine);
                break;
            case AnimeType.LINER:
                Simple(wait, basePos, baseRotation, baseAlpha, baseScale, e, Ease.Linear, Ease.Linear, Ease.Linear, Ease.Linear);
                break;
            case AnimeType.BOUNCE:
            case AnimeType.DOUBLE_BOUNCE:
            {
                var twice = animeInType == AnimeType.DOUBLE_BOUNCE;
                posSeq = NewSequence(wait).Append(Move(basePos, e, Ease.InQuad));
                AppendBounce(posSeq, Move, basePos, outPos, p, t, twice);
                rotSeq = NewSequence(wait).Append(Turn(baseRotation, e, RotationEase(Ease.InOutSine)));
                alphaSeq = NewSequence(wait).Append(Fade(baseAlpha, twice ? 0.5f * e : e, Ease.OutSine));
                if (HasScaleChange)
                {
                    scaleSeq = NewSequence(wait).Append(Size(baseScale, e, Ease.InQuad));
                    AppendBounce(scaleSeq, Size, baseScale, outScale, p, t, twice);
                }
                break;
            }
            case AnimeType.JUMP_INOUT:
            case AnimeType.JUMP_BOUNCE:
            {
                var bounce = animeInType == AnimeType.JUMP_BOUNCE;
                var (up, down) = bounce ? (0.5f * e, 0.5f * e) : (0.3f * e, 0.7f * e);
                var downEase = bounce ? Ease.InQuad : Ease.InOutQuad;
                posSeq = NewSequence(wait).Append(Move(basePos, 0f, Ease.Linear)).Append(Move(outPos, up, Ease.OutQuad)).Append(Move(basePos, down, downEase));
                rotSeq = NewSequence(wait).Append(Turn(TiltOfTheWay(baseRotation, outRotation), e, Ease.Linear)).Append(Turn(baseRotation, e, Ease.Linear));
                alphaSeq = NewSequence(wait).Append(Fade(baseAlpha, bounce ? e : 0.4f * e, Ease.OutSine));
                if (HasScaleChange)
                    scaleSeq = NewSequence(wait).Append(Size(outScale, up, Ease.OutQuad)).Append(Size(baseScale, down, downEase));
                if (bounce)
                {
                    AppendBounce(posSeq, Move, basePos, outPos, p, t, false);
                    if (scaleSeq is not null)
                        AppendBounce(scaleSeq, Size, baseScale, outScale, p, t, false);
                }
                break;
            }
            case AnimeType.FLASH:
                posSeq = Flicker(wait, e, fadingIn: true);
                break;
            default:
                Simple(wait, basePos, baseRotation, baseAlpha, baseScale, e, Ease.OutExpo, Ease.OutExpo, Ease.OutExpo, Ease.OutExpo);
                break;
        }
    }

    private void BuildFadeOut(float d)
    {
        var wait = delayOut;
        posSeq = rotSeq = alphaSeq = scaleSeq = null;
        switch (animeOutType)
        {
            case AnimeType.OUT:
                Simple(wait, outPos, outRotation, outAlpha, outScale, d, Ease.OutSine, Ease.OutSine, Ease.OutSine, Ease.OutSine);
                break;
            case AnimeType.IN_OUT:
                Simple(wait, outPos, outRotation, outAlpha, outScale, d, Ease.InOutSine, RotationEase(Ease.InOutSine), Ease.Linear, Ease.InOutSine);
                break;
            case AnimeType.LINER:
                Simple(wait, outPos, outRotation, outAlpha, outScale, d, Ease.Linear, Ease.Linear, Ease.Linear, Ease.Linear);
                break;
            case AnimeType.BOUNCE:
            {
                var t = BOUNCE_TIME;
                var p = BOUNCE_POWER;
                posSeq = NewSequence(wait)
                    .Append(Move(outPos, d, Ease.InQuad))
                    .Append(transform.TweenLocalMoveZ(outPos.Z + (basePos.Z - outPos.Z) * p, t).SetEase(Ease.OutQuad))
                    .Append(Move(outPos, t, Ease.OutQuad));
                rotSeq = NewSequence(wait).Append(Turn(TiltOfTheWay(outRotation, baseRotation), d, Ease.Linear)).Append(Turn(outRotation, d, Ease.Linear));
                alphaSeq = NewSequence(wait).Append(Fade(outAlpha, d, Ease.OutSine));
                if (HasScaleChange)
                {
                    scaleSeq = NewSequence(wait)
                        .Append(Size(outScale, d, Ease.InQuad))
                        .Append(Size(Vector3.Lerp(outScale, baseScale, p), t, Ease.OutQuad))
                        .Append(Size(outScale, t, Ease.OutQuad));
                }
                break;
            }
            case AnimeType.FLASH:
                posSeq = Flicker(wait, d, fadingIn: false);
                break;
            default:
                Simple(wait, outPos, outRotation, outAlpha, outScale, d, Ease.InSine, RotationEase(Ease.InSine), Ease.InQuad, Ease.InSine);
                break;
        }
    }

    /// <summary>One tween per part to the given state, each in its own sequence after the wait.</summary>
    private void Simple(float wait, Vector3 pos, Quaternion rot, float alpha, Vector3 size, float length, Ease posEase, Ease rotEase, Ease alphaEase, Ease scaleEase)
    {
        posSeq = NewSequence(wait).Append(Move(pos, length, posEase));
        rotSeq = NewSequence(wait).Append(Turn(rot, length, rotEase));
        alphaSeq = NewSequence(wait).Append(Fade(alpha, length, alphaEase));
        if (HasScaleChange)
            scaleSeq = NewSequence(wait).Append(Size(size, length, scaleEase));
    }

    /// <summary>To the point P of the way from <paramref name="home"/> to <paramref name="away"/> in T and back; when twice, again at 0.2 × P in 0.4 × T.</summary>
    private static void AppendBounce(Sequence seq, Func<Vector3, float, Ease, Tween> tween, Vector3 home, Vector3 away, float p, float t, bool twice)
    {
        seq.Append(tween(Vector3.Lerp(home, away, p), t, Ease.OutQuad)).Append(tween(home, t, Ease.InQuad));
        if (twice)
            seq.Append(tween(Vector3.Lerp(home, away, 0.2f * p), 0.4f * t, Ease.OutQuad)).Append(tween(home, 0.4f * t, Ease.InQuad));
    }

    /// <summary>The rotation about z alone, by the Euler z of the rotation <see cref="BOUNCE_POWER_ROT"/> of the way from one state to the other.</summary>
    private static Quaternion TiltOfTheWay(Quaternion from, Quaternion to)
    {
        var z = EulerAngles.FromQuaternion(Quaternion.Lerp(from, to, BOUNCE_POWER_ROT)).Z;
        return EulerAngles.ToQuaternion(new Vector3(0f, 0f, z));
    }

    private Sequence NewSequence(float wait)
    {
        var seq = Tweens.Sequence().SetTarget(gameObject);
        if (wait > 0f)
            seq.AppendInterval(wait);
        return seq;
    }

    private Tween Move(Vector3 to, float length, Ease ease) => transform.TweenLocalMove(to, length).SetEase(ease);

    private Tween Size(Vector3 to, float length, Ease ease) => transform.TweenScale(to, length).SetEase(ease);

    private Tween Fade(float to, float length, Ease ease) => cg!.TweenFade(to, length).SetEase(ease);

    // Rotations move by normalised linear interpolation, as the fade tables expect, not by the quaternion tween's slerp.
    private Tween Turn(Quaternion to, float length, Ease ease)
    {
        var t = transform;
        return Tweens.To(() => t.localRotation, q => t.localRotation = q, to, length, Quaternion.Lerp).SetTarget(t).SetEase(ease);
    }
}

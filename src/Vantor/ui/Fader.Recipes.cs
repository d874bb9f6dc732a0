/*
 * Builds the tween sequences that carry the element to its base state on a fade-in or to its out
 * state on a fade-out. BuildFadeIn and BuildFadeOut empty the four shared sequence fields, then
 * pick a recipe by animation type. Types with a plain recipe go through Plain; for the rest the
 * table gives null and a switch builds the steps by hand. Position, rotation, alpha and scale
 * normally get separate sequences that repeat the same wait, so their lengths may differ. A field
 * left null means that part has no sequence of its own, so readers of the fields must allow for
 * null.
 */
using System.Numerics;
using Platform;
using Platform.Tweening;

namespace VantorLib.UI;

// The recipes of the fade tables: B is the base state, O the out state; every tween goes from where the element is when it starts.
public partial class Fader
{
    /// <summary>
    /// A recipe of one tween per part. <see cref="DepthLinear"/>: the rotation turns linearly instead
    /// when the out state lies in depth (<see cref="focus"/>.z not 0).
    /// </summary>
    private readonly record struct PlainRecipe(Ease Position, Ease Rotation, bool DepthLinear, Ease Alpha, Ease Scale);

    private static readonly PlainRecipe s_inSine = new(Ease.InSine, Ease.InSine, true, Ease.Linear, Ease.InSine);
    private static readonly PlainRecipe s_inOutSine = new(Ease.InOutSine, Ease.InOutSine, true, Ease.Linear, Ease.InOutSine);
    private static readonly PlainRecipe s_linear = new(Ease.Linear, Ease.Linear, false, Ease.Linear, Ease.Linear);
    /// <summary>
    /// The fade-in's fallback: DEFAULT, CURVE and OUT end here.
    /// </summary>
    private static readonly PlainRecipe s_outExpo = new(Ease.OutExpo, Ease.OutExpo, false, Ease.OutExpo, Ease.OutExpo);
    private static readonly PlainRecipe s_outSine = new(Ease.OutSine, Ease.OutSine, false, Ease.OutSine, Ease.OutSine);
    /// <summary>
    /// The fade-out's fallback, which also takes DOUBLE_BOUNCE and both jumps; it differs from
    /// s_inSine only in the alpha ease.
    /// </summary>
    private static readonly PlainRecipe s_defaultOut = new(Ease.InSine, Ease.InSine, true, Ease.InQuad, Ease.InSine);

    /// <summary>The fade-in's plain recipe, or none for the bounces, jumps and the flicker.</summary>
    private static PlainRecipe? PlainIn(AnimeType type) => type switch
    {
        AnimeType.IN => s_inSine,
        AnimeType.IN_OUT => s_inOutSine,
        AnimeType.LINER => s_linear,
        AnimeType.BOUNCE or AnimeType.DOUBLE_BOUNCE or AnimeType.JUMP_INOUT or AnimeType.JUMP_BOUNCE or AnimeType.FLASH => null,
        _ => s_outExpo,
    };

    /// <summary>The fade-out's plain recipe, or none for the bounce and the flicker.</summary>
    private static PlainRecipe? PlainOut(AnimeType type) => type switch
    {
        AnimeType.OUT => s_outSine,
        AnimeType.IN_OUT => s_inOutSine,
        AnimeType.LINER => s_linear,
        AnimeType.BOUNCE or AnimeType.FLASH => null,
        _ => s_defaultOut,
    };

    private Ease RotationEase(Ease whenFlat) => focus.Z == 0f ? whenFlat : Ease.Linear;

    /// <summary>
    /// An exact comparison; when the scales are equal, the plain, bounce and jump recipes leave
    /// scaleSeq null.
    /// </summary>
    private bool HasScaleChange => outScale != baseScale;

    private void BuildFadeIn()
    {
        var e = easeTime;
        var t = BOUNCE_TIME;
        var p = BOUNCE_POWER;
        var wait = delayIn;
        // This only drops the references; it does not stop a sequence that is still running.
        posSeq = rotSeq = alphaSeq = scaleSeq = null;
        if (PlainIn(animeInType) is { } plain)
        {
            Plain(plain, wait, basePos, baseRotation, baseAlpha, baseScale, e);
            return;
        }
        // Reached only when PlainIn gives null, so the two must stay in step: a type that is null
        // there and has no case here would leave all four fields null.
        switch (animeInType)
        {
            case AnimeType.BOUNCE:
            case AnimeType.DOUBLE_BOUNCE:
            {
                var twice = animeInType == AnimeType.DOUBLE_BOUNCE;
                posSeq = NewSequence(wait).Append(Move(basePos, e, Ease.InQuad));
                // The bounce time is added to the ease time: the move lasts e + 2t, or e + 2.8t
                // when twice.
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
                // With e = 1, JUMP_BOUNCE splits into 0.5 and 0.5, JUMP_INOUT into 0.3 and 0.7.
                var (up, down) = bounce ? (0.5f * e, 0.5f * e) : (0.3f * e, 0.7f * e);
                var downEase = bounce ? Ease.InQuad : Ease.InOutQuad;
                // The zero-length move puts the element at its base position first, so the jump
                // goes out from there and back.
                posSeq = NewSequence(wait).Append(Move(basePos, 0f, Ease.Linear)).Append(Move(outPos, up, Ease.OutQuad)).Append(Move(basePos, down, downEase));
                // Tilting and righting take e each, so the rotation runs for 2e while the jump
                // itself takes e.
                rotSeq = NewSequence(wait).Append(Turn(TiltOfTheWay(baseRotation, outRotation), e, Ease.Linear)).Append(Turn(baseRotation, e, Ease.Linear));
                alphaSeq = NewSequence(wait).Append(Fade(baseAlpha, bounce ? e : 0.4f * e, Ease.OutSine));
                if (HasScaleChange)
                    scaleSeq = NewSequence(wait).Append(Size(outScale, up, Ease.OutQuad)).Append(Size(baseScale, down, downEase));
                if (bounce)
                {
                    // Appended after the landing, so the bounce starts from the base position.
                    AppendBounce(posSeq, Move, basePos, outPos, p, t, false);
                    if (scaleSeq is not null)
                        AppendBounce(scaleSeq, Size, baseScale, outScale, p, t, false);
                }
                break;
            }
            case AnimeType.FLASH:
                // The flicker drives all its parts from one sequence, kept in posSeq; the other
                // three fields stay null.
                posSeq = Flicker(wait, e, fadingIn: true);
                break;
        }
    }

    /// <summary>
    /// The length comes from the caller here, while the fade-in reads easeTime.
    /// </summary>
    private void BuildFadeOut(float d)
    {
        var wait = delayOut;
        posSeq = rotSeq = alphaSeq = scaleSeq = null;
        if (PlainOut(animeOutType) is { } plain)
        {
            Plain(plain, wait, outPos, outRotation, outAlpha, outScale, d);
            return;
        }
        switch (animeOutType)
        {
            case AnimeType.BOUNCE:
            {
                var t = BOUNCE_TIME;
                var p = BOUNCE_POWER;
                // The rebound moves z alone, the share p back towards the base. With out z 100,
                // base z 0 and p 0.1 it goes to 90, then returns to 100; with equal z the element
                // rests for t.
                posSeq = NewSequence(wait)
                    .Append(Move(outPos, d, Ease.InQuad))
                    .Append(transform.TweenLocalMoveZ(outPos.Z + (basePos.Z - outPos.Z) * p, t).SetEase(Ease.OutQuad))
                    .Append(Move(outPos, t, Ease.OutQuad));
                rotSeq = NewSequence(wait).Append(Turn(TiltOfTheWay(outRotation, baseRotation), d, Ease.Linear)).Append(Turn(outRotation, d, Ease.Linear));
                alphaSeq = NewSequence(wait).Append(Fade(outAlpha, d, Ease.OutSine));
                if (HasScaleChange)
                {
                    // Unlike the position's rebound, this one moves all three axes.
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
        }
    }

    /// <summary>One tween per part to the given state, each in its own sequence after the wait.</summary>
    private void Plain(PlainRecipe r, float wait, Vector3 pos, Quaternion rot, float alpha, Vector3 size, float length)
    {
        posSeq = NewSequence(wait).Append(Move(pos, length, r.Position));
        // With s_inSine, a focus.Z of 0 keeps InSine and any other value gives Linear; s_outExpo
        // ignores focus.
        rotSeq = NewSequence(wait).Append(Turn(rot, length, r.DepthLinear ? RotationEase(r.Rotation) : r.Rotation));
        alphaSeq = NewSequence(wait).Append(Fade(alpha, length, r.Alpha));
        if (HasScaleChange)
            scaleSeq = NewSequence(wait).Append(Size(size, length, r.Scale));
    }

    /// <summary>To the point P of the way from <paramref name="home"/> to <paramref name="away"/> in T and back; when twice, again at 0.2 × P in 0.4 × T.</summary>
    private static void AppendBounce(Sequence seq, Func<Vector3, float, Ease, Tween> tween, Vector3 home, Vector3 away, float p, float t, bool twice)
    {
        // With home 0, away 100, p 0.2 and t 0.5 it goes to 20 and back in 0.5 each, then, when
        // twice, to 4 and back in 0.2 each. OutQuad slows towards the peak and InQuad speeds up on
        // the return, like a thrown ball.
        seq.Append(tween(Vector3.Lerp(home, away, p), t, Ease.OutQuad)).Append(tween(home, t, Ease.InQuad));
        if (twice)
            seq.Append(tween(Vector3.Lerp(home, away, 0.2f * p), 0.4f * t, Ease.OutQuad)).Append(tween(home, 0.4f * t, Ease.InQuad));
    }

    /// <summary>The rotation about z alone, by the Euler z of the rotation <see cref="BOUNCE_POWER_ROT"/> of the way from one state to the other.</summary>
    private static Quaternion TiltOfTheWay(Quaternion from, Quaternion to)
    {
        // Only the z angle of the blend is kept, so any turn about x or y is left out of the tilt.
        var z = EulerAngles.FromQuaternion(Quaternion.Lerp(from, to, BOUNCE_POWER_ROT)).Z;
        return EulerAngles.ToQuaternion(new Vector3(0f, 0f, z));
    }

    private Sequence NewSequence(float wait)
    {
        var seq = Tweens.Sequence().SetTarget(gameObject);
        // A zero or negative wait adds no interval, so the first tween starts the sequence.
        if (wait > 0f)
            seq.AppendInterval(wait);
        return seq;
    }

    private Tween Move(Vector3 to, float length, Ease ease) => transform.TweenLocalMove(to, length).SetEase(ease);

    private Tween Size(Vector3 to, float length, Ease ease) => transform.TweenScale(to, length).SetEase(ease);

    /// <summary>
    /// cg must be set before a fade is built; the ! only silences the null check.
    /// </summary>
    private Tween Fade(float to, float length, Ease ease) => cg!.TweenFade(to, length).SetEase(ease);

    // Rotations move by normalised linear interpolation, as the fade tables expect, not by the quaternion tween's slerp.
    private Tween Turn(Quaternion to, float length, Ease ease)
    {
        var t = transform;
        // The general tween knows only the getter and setter, so the transform is named as its
        // target explicitly.
        return Tweens.To(() => t.localRotation, q => t.localRotation = q, to, length, Quaternion.Lerp).SetTarget(t).SetEase(ease);
    }
}

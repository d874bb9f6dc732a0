using System.Numerics;
using Platform;
using Platform.Tweening;

namespace VantorLib.UI;

// The flicker recipe: the element jumps through points between the two states, blanking out in between.
public partial class Fader
{
    private readonly record struct FlickerStep(float Position, float Rotation, float Alpha, float Scale, float Hold, float Blank);

    // t is the share of the way from the state being left towards the other one.
    private static readonly FlickerStep[] s_flickerIn =
    [
        new(0.9f, 0.9f, 0.9f, 0.9f, 0.2f, 0.07f),
        new(0.75f, 0.7f, 0.7f, 0.7f, 0.2f, 0.07f),
        new(0.5f, 0.4f, 0.4f, 0.4f, 0.2f, 0.08f),
        new(0.25f, 0.25f, 0.3f, 0.25f, 0.1f, 0.08f),
    ];

    private static readonly FlickerStep[] s_flickerOut =
    [
        new(0.9f, 0.9f, 0.9f, 0f, 0.2f, 0.07f),
        new(0.75f, 0.7f, 0.7f, 0f, 0.2f, 0.07f),
        new(0.5f, 0.4f, 0.4f, 0f, 0.2f, 0.08f),
        new(0.25f, 0.4f, 0.4f, 0f, 0.1f, 0.08f),
    ];

    /// <summary>
    /// The whole flicker in one sequence after the wait: each step shows its point at once, holds
    /// its share of <paramref name="length"/>, blanks the alpha and holds again; then the target state.
    /// The fade-in goes from B towards O, the fade-out from O towards B; only the fade-in moves the scale.
    /// </summary>
    private Sequence Flicker(float wait, float length, bool fadingIn)
    {
        var (fromPos, toPos) = fadingIn ? (basePos, outPos) : (outPos, basePos);
        var (fromRot, toRot) = fadingIn ? (baseRotation, outRotation) : (outRotation, baseRotation);
        var (fromAlpha, toAlpha) = fadingIn ? (baseAlpha, outAlpha) : (outAlpha, baseAlpha);
        var seq = NewSequence(wait);
        foreach (var step in fadingIn ? s_flickerIn : s_flickerOut)
        {
            seq.Append(Move(Vector3.Lerp(fromPos, toPos, step.Position), 0f, Ease.Linear));
            seq.Join(Turn(Quaternion.Lerp(fromRot, toRot, step.Rotation), 0f, Ease.Linear));
            seq.Join(Fade(fromAlpha + (toAlpha - fromAlpha) * step.Alpha, 0f, Ease.Linear));
            if (fadingIn)
                seq.Join(Size(Vector3.Lerp(baseScale, outScale, step.Scale), 0f, Ease.Linear));
            seq.AppendInterval(step.Hold * length);
            seq.Append(Fade(0f, 0f, Ease.Linear));
            seq.AppendInterval(step.Blank);
        }
        if (fadingIn)
        {
            seq.Append(Move(basePos, 0f, Ease.Linear)).Join(Turn(baseRotation, 0f, Ease.Linear)).Join(Fade(baseAlpha, 0f, Ease.Linear)).Join(Size(baseScale, 0f, Ease.Linear));
        }
        else
        {
            seq.Append(Move(outPos, 0f, Ease.Linear)).Join(Turn(outRotation, 0f, Ease.Linear)).Join(Fade(outAlpha, 0f, Ease.Linear));
        }
        return seq;
    }
}

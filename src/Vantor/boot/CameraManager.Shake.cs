using System.Numerics;
using Platform;
using Platform.Tweening;

namespace VantorLib;

public partial class CameraManager
{
    private static readonly Vector3 s_down = new(0f, -1f, 0f);

    /// <summary>The scene shake container's local position; setting it moves the interface containers the opposite way.</summary>
    public Vector3 shakeOffset
    {
        get => sceneShakeContainer?.localPosition ?? Vector3.Zero;
        set
        {
            if (sceneShakeContainer is not null)
                sceneShakeContainer.localPosition = value;
            var k = uiContainer is null ? 1f : 1f / uiContainer.lossyScale.X;
            if (uiContainer is not null)
                uiContainer.localPosition = -value * k;
            if (unBlurContainer is not null)
                unBlurContainer.localPosition = -value * k;
        }
    }

    public void Shake() => Shake(6f, s_down, 0.2f);

    public void Shake(float power, Vector3 focus, float reduce) => Shake(power, focus, reduce, SHAKE_CYCLE);

    /// <summary>
    /// Moves the shake container through offsets along the focus that shrink by <paramref name="reduce"/> each
    /// step and alternate in sign, then back to zero; strong shakes wander in x and y. A weaker shake than the
    /// running one is ignored.
    /// </summary>
    public void Shake(float power, Vector3 focus, float reduce, float cycle)
    {
        var m = MAX_SHAKE_OFFSET;
        if (!IsShakeFinite(power, reduce, m))
            return;
        if (power * 1.1 < currShakePower)
            return;
        currShakePower = power;
        shakeTween?.Kill(false);
        var sequence = Tweens.Sequence();
        shakeTween = sequence;
        var d = focus == Vector3.Zero ? Vector3.Zero : Vector3.Normalize(focus);
        var p0 = power;
        var p = power;
        var s = -1f;
        var first = true;
        while (p > m * 0.01f)
        {
            var offset = d * p * s;
            var big = false;
            if (p0 > m * 0.6f)
            {
                var r1 = RandomSource.value;
                var r2 = RandomSource.value;
                offset.X = Math.Clamp(offset.X + (r1 - 0.5f) * p * 0.8f, -m, m);
                offset.Y = Math.Clamp(offset.Y + (r2 - 0.5f) * p * 0.8f, -m, m);
                big = p > m * 1.3f;
            }
            var g = big ? 0.6f : 1f;
            if (first)
            {
                shakeOffset = offset * 0.6f;
                sequence.Append(OffsetTo(offset, cycle * 0.25f * g).SetEase(Ease.OutQuad));
                first = false;
            }
            else
            {
                sequence.Append(OffsetTo(offset, cycle * g));
                sequence.SetEase(Ease.InOutQuad);
            }
            sequence.AppendInterval(big ? cycle * 0.5f : cycle * 0.3f);
            p *= reduce;
            s = -s;
            if (p <= m * 0.01f)
            {
                sequence.Append(OffsetTo(Vector3.Zero, SHAKE_CYCLE));
                sequence.SetEase(Ease.InOutQuad);
                sequence.AppendInterval(cycle * 0.33f);
                sequence.AppendCallback(() => currShakePower = 0f);
            }
            else
            {
                // Reads p when it runs, after the loop: the power the shake ended with.
                sequence.AppendCallback(() => currShakePower = p);
            }
        }
    }

    private Tweener<Vector3> OffsetTo(Vector3 target, float seconds) => Tweens.To(() => shakeOffset, v => shakeOffset = v, target, seconds);

    // A shake whose power never falls to the end threshold would append steps for ever.
    private static bool IsShakeFinite(float power, float reduce, float m)
    {
        if (float.IsNaN(power) || float.IsNaN(reduce))
        {
            Debug.LogWarning($"CameraManager.Shake: power {power} and reduce {reduce} must be numbers; nothing shakes");
            return false;
        }
        if (power > m * 0.01f && (reduce >= 1f || float.IsInfinity(power)))
        {
            Debug.LogWarning($"CameraManager.Shake: power {power} with reduce {reduce} would never end; nothing shakes");
            return false;
        }
        return true;
    }
}

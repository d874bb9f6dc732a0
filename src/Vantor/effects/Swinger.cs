using System.Numerics;
using Platform;

namespace VantorLib.Effects;

/// <summary>Winds up to <see cref="targetAngle"/>, swings back and forth about its base with a decaying swing, then rests; repeats.</summary>
public class Swinger : TimeScaleBase
{
    public Vector3 targetAngle;
    public float cycleTime = 1f;
    public float prepareTime = 1f;
    public float cycleCount = 2f;
    public float cycleGap = 2f;

    /// <summary>The cycle clock; a negative value is a wait before the first swing.</summary>
    public float timer;

    protected float cycleAll;
    protected Quaternion baseRot;
    protected Quaternion targetRot;

    protected override void StartStep()
    {
        base.StartStep();
        baseRot = transform.localRotation;
        targetRot = EulerAngles.ToQuaternion(targetAngle);
        cycleAll = cycleGap + prepareTime + cycleTime * cycleCount;
    }

    protected override void Update()
    {
        timer += ScaledDelta;
        if (timer < 0f)
            return;
        timer %= cycleAll;
        var t = timer;
        float k;
        if (t < prepareTime)
        {
            // The wind-up reaches the target at 5/6 of the prepare time.
            k = MathUtil.SmoothLerp(Math.Clamp(t / prepareTime * 1.2f, 0f, 1f));
        }
        else
        {
            var elapsed = t - prepareTime;
            var m = MathF.Max(0f, 1f - elapsed / (cycleCount * cycleTime));
            k = m * m * MathF.Cos(2f * MathF.PI * elapsed / cycleTime);
        }
        transform.localRotation = Rotations.SlerpUnclamped(baseRot, targetRot, k);
    }
}

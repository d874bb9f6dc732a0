/*
 * Animates local position and scale through a wind-up squash and jump, then weaker sub-jumps, then
 * rest. StartStep captures the base pose, and each frame's pose is computed from it rather than
 * from the last frame, so outside moves are overwritten while it plays. Update advances two
 * clocks: timer restarts the whole cycle, subTimer moves on to the next sub-jump. The shared pwr
 * scales duration, height and squash, and 0 means rest.
 */
using System.Numerics;

namespace VantorLib.Effects;

/// <summary>A squash-and-stretch jump with damped sub-jumps, repeating every <see cref="cycleGap"/> seconds of its clock.</summary>
public class SoftBouncer : TimeScaleBase
{
    public static float min_cycle_time = 0.15f;
    public static float scale_bounce_up = 0.1f;
    public static float scale_bounce_down = 0.6f;

    /// <summary>The first squash goes deeper by this factor, so the wind-up bottoms out early.</summary>
    private const float PrepareDepthFactor = 1.32f;

    public float targetPosY = 2f;
    public float prepareTime = 0.5f;
    public float barycenter = 0.5f;
    public float cycleTime = 1f;
    public float duangTime = 0.2f;
    public float duangPower = 0.2f;
    public float resistance = 0.5f;
    public int maxBounceCount = 5;
    public float cycleGap = 4f;

    /// <summary>The cycle clock; a negative value is a wait before the first jump.</summary>
    public float timer;

    protected Vector3 baseScale;
    protected Vector3 basePos;
    protected bool isLast;
    protected float pwr;
    protected float subTimer;
    protected float subCycle;
    protected bool isPrepare;
    protected int bounceCount;

    protected override void StartStep()
    {
        base.StartStep();
        basePos = transform.localPosition;
        baseScale = transform.localScale;
        ResetCycle();
    }

    private void ResetCycle()
    {
        pwr = 1f;
        isLast = false;
        isPrepare = true;
        // The remainder keeps the overshoot, so 4.1 with a gap of 4 goes on at 0.1. It also keeps
        // the sign: a wait of -5 becomes -1.
        timer %= cycleGap;
        bounceCount = 0;
        subTimer = timer;
        subCycle = cycleTime + prepareTime;
        ResetSubJump();
    }

    private void ResetSubJump()
    {
        // The sub-jump flagged last has now played out; zero power holds the base pose until the
        // next cycle.
        if (isLast)
        {
            pwr = 0f;
            return;
        }
        if (subTimer <= subCycle)
            return;
        // Must run before subCycle changes, as the time carried over is measured against the jump
        // just ended.
        subTimer %= subCycle;
        isPrepare = false;
        pwr *= resistance;
        // With the defaults the first sub-jump lasts 0.5 * 1.2 = 0.6 s, the next 0.3 s.
        subCycle = pwr * (cycleTime + duangTime);
        bounceCount++;
        if (bounceCount > maxBounceCount || subCycle < min_cycle_time)
            isLast = true;
    }

    protected override void Update()
    {
        var dt = ScaledDelta;
        timer += dt;
        subTimer += dt;
        if (timer < 0f)
            return;
        if (timer > cycleGap)
            ResetCycle();
        if (subTimer > subCycle)
            ResetSubJump();
        if (pwr <= 0f)
        {
            transform.localScale = baseScale;
            transform.localPosition = basePos;
            return;
        }
        var c = pwr * (isPrepare ? prepareTime : duangTime);
        float d;
        if (subTimer < c)
        {
            var w = 2f * subTimer / c;
            var e = w <= 1f ? w : 2f - w;
            if (isPrepare)
                e = MathF.Min(1f, PrepareDepthFactor * e);
            var rise = 1f - e;
            // Depth goes from 0 to its peak and back to 0, so the squash meets the flight without
            // a step.
            var depth = (1f - rise * rise * rise) * pwr * duangPower;
            transform.localPosition = basePos - new Vector3(0f, depth, 0f);
            // At full default depth 1 - 0.2 / 0.5 = 0.6 of the height; pwr * duangPower must stay
            // below barycenter to keep this positive.
            d = 1f - depth / barycenter;
        }
        else
        {
            var u = (subTimer - c) / (pwr * cycleTime);
            var f = 1f - (2f * u <= 1f ? 2f * u : 2f - 2f * u);
            // A parabola peaking at u = 0.5; half the power gives half the air time but a quarter
            // of the height.
            var height = targetPosY * pwr * pwr * (1f - f * f);
            transform.localPosition = basePos + new Vector3(0f, height, 0f);
            float stretch;
            if (u >= scale_bounce_down)
                stretch = 0f;
            else if (u < scale_bounce_up)
                stretch = u / scale_bounce_up * (u / scale_bounce_up) * pwr * duangPower;
            else
                stretch = (1f - MathUtil.SmoothLerp((u - scale_bounce_up) / (scale_bounce_down - scale_bounce_up))) * pwr * duangPower;
            // Capping by height keeps the stretch from outgrowing the lift just after take-off.
            d = MathF.Min(stretch, height) / barycenter + 1f;
        }
        transform.localScale = new Vector3(baseScale.X / d, baseScale.Y * d, baseScale.Z / d);
    }
}

/*
 * Moves and tilts the object around the pose saved in StartStep, as a series of shrinking hops
 * followed by a rest. Update advances two clocks: timer spans the whole cycle and subtimer the
 * current hop. ResetCycle restores full power, and ResetSubCycle sets up each next hop from where
 * the last one ended. When pwr reaches 0, the object holds its saved pose until timer passes
 * cycleGap.
 */
using System.Numerics;
using Platform;

namespace VantorLib.Effects;

/// <summary>A hop with damped, tilting sub-hops, repeating every <see cref="cycleGap"/> seconds of its clock.</summary>
public class Bouncer : TimeScaleBase
{
    public static float min_cycle_time = 0.08f;

    public float targetPosY;
    public float cycleTime = 1f;
    public float resistance = 0.5f;
    public int maxBounceCount = 5;
    public float maxRotation = 8f;
    public float bottomWidth = 2f;
    public float cycleGap = 2f;

    /// <summary>The cycle clock; a negative value is a wait before the first hop.</summary>
    public float timer;

    protected Vector3 baseRot;
    protected Vector3 basePos;
    protected float subtimer = -1f;
    protected float subStartRot;
    protected float subEndRot;
    protected float subStartY;
    protected float subEndY;
    protected float pwr = 1f;
    protected float subcycle;
    protected int subCycleCount;
    protected bool isLast;

    protected override void StartStep()
    {
        base.StartStep();
        basePos = transform.localPosition;
        baseRot = transform.localEulerAngles;
        ResetCycle();
    }

    private void ResetCycle()
    {
        // The remainder keeps its sign, so a wait of −0.5 survives, and time past cycleGap carries
        // into the new cycle.
        timer %= cycleGap;
        subtimer = timer;
        isLast = false;
        pwr = 1f;
        subcycle = cycleTime;
        subCycleCount = 0;
        ResetSubCycle();
    }

    private void ResetSubCycle()
    {
        // The closing hop has ended; zero power makes Update hold the rest pose.
        if (isLast)
        {
            pwr = 0f;
            subStartRot = 0f;
            subStartY = 0f;
            return;
        }
        subStartY = subEndY;
        subStartRot = subEndRot;
        if (subtimer > subcycle)
        {
            pwr *= resistance;
            subtimer %= subcycle;
            subcycle *= resistance;
            subCycleCount++;
        }
        // With cycleTime 1 and resistance 0.5, hops last 1, 0.5, 0.25 and 0.125; the next, 0.0625,
        // is below 0.08 and becomes the closing hop, ending level.
        if (subCycleCount > maxBounceCount || subcycle < min_cycle_time)
        {
            subEndRot = 0f;
            subEndY = 0f;
            isLast = true;
            return;
        }
        var r = RandomSource.value;
        // A tilted start swings to the other side by 40 to 100% of pwr * maxRotation; a level
        // start may go either way.
        subEndRot = subStartRot != 0f
            ? -pwr * maxRotation * MathF.Sign(subStartRot) * (0.6f * r + 0.4f)
            : maxRotation * pwr * (r - 0.5f) * 2f;
        // The lift of the centre when a base of bottomWidth stands on one corner: 8 degrees and
        // width 2 give about 0.14.
        subEndY = MathF.Abs(MathF.Sin(subEndRot * MathF.PI / 180f) * bottomWidth * 0.5f);
    }

    protected override void Update()
    {
        var dt = ScaledDelta;
        timer += dt;
        subtimer += dt;
        if (timer < 0f)
            return;
        if (subtimer < 0f || timer > cycleGap)
            ResetCycle();
        if (subtimer > subcycle)
            ResetSubCycle();
        if (pwr <= 0f)
        {
            transform.localPosition = basePos;
            transform.localEulerAngles = baseRot;
            return;
        }
        var s = subtimer / subcycle;
        transform.localEulerAngles = baseRot + new Vector3(0f, 0f, Lerp(subStartRot, subEndRot, s));
        var u = s < 0.5f ? 1f - 2f * s : 2f * s - 1f;
        // u runs 1, 0, 1 over the hop, so k is a parabola peaking at pwr squared: half power
        // reaches a quarter of the height from level ground.
        var k = pwr * (1f - u * u) * pwr;
        var y = Lerp(s < 0.5f ? subStartY : subEndY, subStartY + targetPosY, k);
        transform.localPosition = basePos + new Vector3(0f, y, 0f);
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);
}

/*
 * Moves the container once per frame, using the ranges that Rest computed. While pointers are
 * held, Drag places it from startOffset, through the logicPos setter that applies the rubber band,
 * and keeps updating speed. After the last release Glide spends that same speed as inertia, then
 * springs the container back if it lies outside rect. A press clears autoScroll, so a release
 * leads to Glide and not back to AutoScroll.
 */
using System.Numerics;
using Platform;

namespace VantorLib.UI;

// The per-frame step: the drag while pointers are held, else the auto-scroll or the glide.
public partial class ScrollView
{
    protected override void Update()
    {
        if (BothLocked || container is null)
            return;
        var dt = Time.deltaTime;
        if (touchingIds.Count > 0)
            Drag();
        else if (autoScroll)
            AutoScroll(dt);
        else
            Glide(dt);
    }

    private void Drag()
    {
        var total = Vector2.Zero;
        var delta = Vector2.Zero;
        foreach (var e in touchingIds)
        {
            total += e.position - e.pressPosition;
            delta += e.delta;
        }
        // The mean offset since each press is added to startOffset, so the position is set afresh
        // each frame and does not accumulate.
        var a = total / touchingIds.Count;
        if (lockedX)
            a.X = 0f;
        if (lockedY)
            a.Y = 0f;
        speed.X = MathUtil.SmoothSpeed(speed.X, delta.X);
        speed.Y = MathUtil.SmoothSpeed(speed.Y, delta.Y);
        if (startDragFix)
        {
            // Small moves at the start of a drag are damped, so a tap does not nudge the content.
            var limit = ButtonEx.MAX_CLICK_DISTANCE;
            var length = a.Length();
            if (length >= limit)
            {
                startDragFix = false;
            }
            else if (length > 0f)
            {
                // A press's first frame has no offset at all; dividing by its length would make the position NaN.
                var g = MathF.Max(0f, length / limit - 0.1f) / 0.9f;
                // Length becomes g² · limit: nothing up to a tenth of the limit, about 0.2 of it
                // at half, and the full limit at the end, so the undamped drag takes over without
                // a jump.
                a *= g * g * limit / length;
            }
        }
        logicPos = startOffset + new Vector3(a.X, a.Y, 0f);
    }

    private void AutoScroll(float dt)
    {
        // Both axes share this pause, so either one reaching its end halts the other too.
        if (autoScrollDelay > 0f)
        {
            autoScrollDelay -= dt;
            return;
        }
        var p = container!.localPosition;
        if (!lockedX)
            p.X = AutoScrollAxis(p.X + speed.X * dt, rect.xMin, rect.xMax, ref speed.X);
        if (!lockedY)
            p.Y = AutoScrollAxis(p.Y + speed.Y * dt, rect.yMin, rect.yMax, ref speed.Y);
        container.localPosition = p;
    }

    private float AutoScrollAxis(float x, float min, float max, ref float v)
    {
        if (x < min)
        {
            x = min;
            // Taking the magnitude points the speed inwards whatever its sign was.
            v = MathF.Abs(v);
            autoScrollDelay = def_autoscrollWaitTime;
        }
        else if (x > max)
        {
            x = max;
            v = -MathF.Abs(v);
            autoScrollDelay = def_autoscrollWaitTime;
        }
        return x;
    }

    private void Glide(float dt)
    {
        var p = container!.localPosition;
        var logic = logicPos;
        MathUtil.DefaultResistance(def_resistance, ref speed);
        if (!lockedX)
            p.X = GlideAxis(p.X, logic.X, rect.xMin, rect.xMax, rectWithBorder.xMin, rectWithBorder.xMax, ref speed.X, dt);
        if (!lockedY)
            p.Y = GlideAxis(p.Y, logic.Y, rect.yMin, rect.yMax, rectWithBorder.yMin, rectWithBorder.yMax, ref speed.Y, dt);
        container.localPosition = p;
    }

    /// <summary>One axis of the glide: free within the range, a spring beyond either end that lands exactly on it.</summary>
    private float GlideAxis(float p, float logic, float min, float max, float borderMin, float borderMax, ref float v, float dt)
    {
        if (p > max)
        {
            var d = max - p;
            // d is negative here: with the default constants, 10 units past max gives an
            // acceleration of -2000 - 8000 = -10000.
            v += (d * BounceSpdMuti - BounceSpdAdded) * dt;
            if (v > 0f)
                return p + v * MathUtil.derConvgence(logic, max, borderMax) * dt;
            // Both values are negative, so Max takes the slower. The cap shrinks near the edge:
            // with a reach of 200, 10 units out allows -125 - 30 = -155.
            var back = MathF.Max(v, d * LerpMuti / BounceGapReduce - MinBouncedSpd);
            // A step longer than the remaining distance would overshoot, so it lands on the edge
            // and drops the speed.
            if (MathF.Abs(d) < MathF.Abs(back * dt))
            {
                v = 0f;
                return max;
            }
            return p + back * dt;
        }
        // Mirror of the branch above with the signs turned, hence Min for the slower return.
        if (p < min)
        {
            var d = min - p;
            v += (d * BounceSpdMuti + BounceSpdAdded) * dt;
            if (v < 0f)
                return p + v * MathUtil.derConvgence(logic, min, borderMin) * dt;
            var back = MathF.Min(v, d * LerpMuti / BounceGapReduce + MinBouncedSpd);
            if (MathF.Abs(d) < MathF.Abs(back * dt))
            {
                v = 0f;
                return min;
            }
            return p + back * dt;
        }
        // This step may cross an end; the next frame's spring then takes over.
        return p + v * dt;
    }
}

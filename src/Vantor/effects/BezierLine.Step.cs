/*
 * Advances the line by one frame, called from Update and also when the line is created or enabled.
 * StepLine turns the timer into a window of fractions, 0 at the target end and 1 at the source
 * end, lets MovePoints shift the points behind the head, then measures the line again. Head and
 * Tail settle an end that has reached or left the line; otherwise ByIndex or ByDistance looks it
 * up, and the head's lookup carries the mover. ApplyKeys receives the result as fractions of the
 * current length. Nothing runs until CreateLine has filled the points and distance lists.
 */
using System.Numerics;
using Platform;

namespace VantorLib.Effects;

public partial class BezierLine
{
    /// <summary>One frame of the line: the window moves on, the passed part wobbles, the keys follow.</summary>
    internal void StepLine()
    {
        if (points is not { } pts || lr == null)
            return;
        var dt = Time.deltaTime;
        timer += dt;
        startP = 1f - timer / duration;
        endP = startP + displayPercent;
        // Points move before Distances runs, because the lookups below divide current distances by
        // _currlen. The wobble stops once the tail has reached 0.
        if (endP > 0f)
            MovePoints(pts, dt);
        _currlen = Distances(currDistList!);

        var headFound = Head(out var d);
        var tailFound = Tail(out var e);
        if (!headFound || !tailFound)
        {
            if (floatSpeed)
            {
                if (!headFound)
                    headFound = ByIndex(startP, true, out d);
                if (!tailFound)
                    tailFound = ByIndex(endP, false, out e);
            }
            else
            {
                ByDistance(ref headFound, ref d, ref tailFound, ref e);
            }
        }
        // ByIndex finds nothing when p times the point count exceeds the last index: with 10
        // points, 0.95 gives 9.5, above 9. Such an end counts as the source end.
        if (!headFound)
            d = 1f;
        if (!tailFound)
            e = 1f;
        ApplyKeys(d, e - d);
    }

    // The head at or past either end; false while it is on the line.
    private bool Head(out float d)
    {
        d = startP;
        if (startP <= 0f)
        {
            // Grows from 0 when the head arrives to 1 when the tail does, so the start colour and
            // width slide along the saved keys: startP −0.1 with displayPercent 0.5 gives 0.2.
            var u = -startP / displayPercent;
            startColor = savedGradient!.Evaluate(u);
            startW = savedCurve!.Evaluate(u);
            if (mover != null)
            {
                PlaceOn(mover, transform.GetChild(1));
                if (moverED != null)
                {
                    // This branch runs on every frame after arrival; FadeOut clears playing, so it
                    // is not started again.
                    if (moverED.playing)
                    {
                        if (autoSuicide)
                            moverED.Suicide(0f, true, false, null);
                        else
                            moverED.FadeOut();
                    }
                }
                else if (autoSuicide)
                {
                    Destroy(mover.gameObject);
                }
            }
            return true;
        }
        if (startP >= 1f)
        {
            if (mover != null)
                PlaceOn(mover, transform.GetChild(transform.childCount - 1));
            return true;
        }
        return false;
    }

    // The tail at or past either end; false while it is on the line.
    private bool Tail(out float e)
    {
        e = endP;
        if (endP <= 0f)
        {
            // Destroying the line takes its child, the mover, along, so the line stays until the
            // mover is gone.
            if (autoSuicide && mover == null)
                Destroy(gameObject);
            return true;
        }
        if (endP >= 1f)
        {
            // Equals (1 − startP) / displayPercent, the share of the window already on the line:
            // startP 0.8 and displayPercent 0.5 give 0.4.
            var u = (displayPercent - endP + 1f) / displayPercent;
            endColor = savedGradient!.Evaluate(u);
            endW = savedCurve!.Evaluate(u);
            return true;
        }
        return false;
    }

    private void PlaceOn(Transform t, Transform node)
    {
        t.localPosition = node.localPosition;
        if (containerRot)
            t.localRotation = node.localRotation;
    }

    // Index mode: the fraction p runs evenly over the point indices.
    private bool ByIndex(float p, bool moveMover, out float fraction)
    {
        var pts = points!;
        var dist = currDistList!;
        var last = pts.Length - 1;
        // With 10 points, p = 0.25 gives 2.5: halfway from point 2 to point 3, however far apart
        // they lie.
        var f = p * pts.Length;
        fraction = 0f;
        if (!(f >= 0f && f <= last))
            return false;
        var g = (int)MathF.Floor(f);
        var u = f - g;
        fraction = dist[g] / _currlen;
        if (g <= last - 1)
            fraction += u * (dist[g + 1] - dist[g]) / _currlen;
        if (moveMover && mover != null)
        {
            // The last point has no successor, so the direction comes from the segment before it.
            if (g == last)
                PlaceMover(pts[g], pts[g] - pts[g - 1]);
            else
                PlaceMover(Vector3.Lerp(pts[g], pts[g + 1], u), pts[g + 1] - pts[g]);
        }
        return true;
    }

    // Distance mode: the fraction runs over the created lengths; see the class remarks for the in-segment step.
    private void ByDistance(ref bool headFound, ref float d, ref bool tailFound, ref float e)
    {
        var pts = points!;
        var dist = currDistList!;
        var made = distList!;
        for (var i = 0; i + 1 < pts.Length; i++)
        {
            var a = made[i] / _len;
            var a1 = made[i + 1] / _len;
            var share = (dist[i + 1] - dist[i]) / _currlen;
            if (!headFound && a <= startP && startP <= a1)
            {
                // A segment of zero length takes k = 0 instead of dividing by zero. With a = 0.4,
                // a1 = 0.5 and startP = 0.42, k is 0.2.
                var k = a1 > a ? (startP - a) / (a1 - a) : 0f;
                d = dist[i] / _currlen + k * share;
                headFound = true;
                if (mover != null)
                    PlaceMover(Vector3.Lerp(pts[i], pts[i + 1], k), pts[i + 1] - pts[i]);
            }
            if (!tailFound && a <= endP && endP <= a1)
            {
                var k = a1 > a ? (endP - a) / (a1 - a) : 0f;
                e = dist[i] / _currlen + k * share;
                tailFound = true;
                return;
            }
        }
    }

    private void PlaceMover(Vector3 at, Vector3 along)
    {
        var m = mover!;
        m.localPosition = at;
        // Points run from target to source while the mover travels the other way, so its X axis
        // points back towards the source.
        if (containerRot)
            m.localRotation = Rotations.FromToRotation(Vector3.UnitX, along);
    }

    // The passed part of the line wobbles: each frame adds a three-axis sine noise to the points.
    private void MovePoints(Vector3[] pts, float dt)
    {
        var tau = Time.time * rngTimeScale * dt;
        var made = distList!;
        for (var i = 0; i < pts.Length; i++)
        {
            var b = made[i] / _len;
            // Zero for points the head has not reached and for point 0, which keeps the target end
            // still. The first factor reaches 1 at b = 0.1 when rngPower is 2. Created distances
            // keep each point's b fixed while the line deforms.
            var power = MathF.Min(1f, 5f * b * rngPower) * MathF.Max(0f, b - startP) * rngPower * 0.001f;
            MovePoint(ref pts[i], power, tau);
        }
        lr!.SetPositions(pts);
    }

    private void MovePoint(ref Vector3 p, float power, float tau)
    {
        ref var t = ref tempP;
        // The noise input is copied before p changes, so moving X does not affect Y or Z. RNG1 and
        // RNG2 shift the phase between axes.
        t = p * rngScale;
        t.X += MathF.Sin(t.Y);
        t.Y += 1.1f * MathF.Sin(1.3f * t.Z);
        t.Z += 1.3f * MathF.Sin(1.5f * t.X);
        p.X += power * MathF.Sin(RNGT.X + tau + t.X);
        t += RNG1;
        p.Y += power * MathF.Sin(t.Y + RNGT.Y + tau);
        t += RNG2;
        p.Z += power * MathF.Sin(t.Z + RNGT.Z + tau);
    }
}

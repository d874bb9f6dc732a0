using Platform;

namespace VantorLib.Effects;

/// <remarks>
/// Width-key slots: 0 an extra key before the window, 1 to n the authored keys, n + 1 an extra key after
/// them, then four keys per gap (gap b at n + 2 + 4b to n + 5 + 4b).
/// </remarks>
public partial class BezierLine
{
    private const float KeyNudge = 0.0001f;

    // Saves the authored keys the first time, then lays out fresh key arrays and draws the gaps.
    private void Prepare()
    {
        var line = lr!;
        if (!prepared)
        {
            savedGradient = line.colorGradient;
            savedCurve = line.widthCurve;
            savedAlphaKeys = savedGradient.alphaKeys;
            savedColorKeys = savedGradient.colorKeys;
            savedWidthKeys = savedCurve.keys;
            prepared = true;
        }
        currAlphaKeys = (GradientAlphaKey[])savedAlphaKeys!.Clone();
        currColorKeys = (GradientColorKey[])savedColorKeys!.Clone();
        var n = savedWidthKeys!.Length;
        var gaps = Math.Max(0, breakPointCount);
        currWidthKeys = new Keyframe[4 * gaps + n + 2];
        currWidthKeys[0] = new Keyframe(0f, 0f);
        savedWidthKeys.CopyTo(currWidthKeys, 1);
        currWidthKeys[n + 1] = new Keyframe(1f, 0f);

        // The gaps tile the stretch from 10 % to 85 % of the points, each in the last part of its slice.
        rngWidthPoints = new int[3 * gaps];
        var count = points!.Length;
        var slice = GapStretch / gaps;
        var h = GapStart;
        for (var b = 0; b < gaps; b++)
        {
            var l = slice * (0.5f + 0.5f * RandomSource.value);
            var lead = MathF.Max(0f, slice - l);
            var s = h + lead;
            rngWidthPoints[3 * b] = (int)MathF.Floor(s * count);
            rngWidthPoints[3 * b + 1] = (int)MathF.Floor((s + l / 2f) * count);
            rngWidthPoints[3 * b + 2] = (int)MathF.Floor((s + l) * count);
            h += l + lead;
        }
    }

    // Lays the authored profile over the window from d to d + w and hands the keys to the renderer.
    private void ApplyKeys(float d, float w)
    {
        var alphas = currAlphaKeys!;
        var savedAlphas = savedAlphaKeys!;
        for (var i = 0; i < alphas.Length; i++)
        {
            var t = d + w * savedAlphas[i].time;
            alphas[i] = new GradientAlphaKey(t <= 0f ? startColor.a : t >= 1f ? endColor.a : savedAlphas[i].alpha, t);
        }
        var colors = currColorKeys!;
        var savedColors = savedColorKeys!;
        for (var i = 0; i < colors.Length; i++)
        {
            var t = d + w * savedColors[i].time;
            colors[i] = new GradientColorKey(t <= 0f ? startColor : t >= 1f ? endColor : savedColors[i].color, t);
        }
        var keys = currWidthKeys!;
        var saved = savedWidthKeys!;
        var n = saved.Length;
        for (var k = 0; k < n; k++)
            keys[k + 1].time = d + w * saved[k].time;
        ApplyGaps(keys, n);
        for (var i = 0; i < keys.Length; i++)
        {
            ref var key = ref keys[i];
            if (key.time <= 0f)
                Flatten(ref key, startW);
            else if (key.time >= 1f)
                Flatten(ref key, endW);
        }
        keys[0].time = d - KeyNudge;
        keys[n + 1].time = keys[n].time + KeyNudge;

        _liveGradient.SetKeys(colors, alphas);
        lr!.colorGradient = _liveGradient;
        _liveCurve.keys = keys;
        lr.widthCurve = _liveCurve;
    }

    private static void Flatten(ref Keyframe key, float value)
    {
        key.value = value;
        key.inTangent = 0f;
        key.outTangent = 0f;
    }

    // A gap starts to thin when the head passes its middle and, once the subtracted ease reaches the
    // curve's value, opens and widens toward its start and end.
    private void ApplyGaps(Keyframe[] keys, int n)
    {
        var gapPoints = rngWidthPoints!;
        var curve = savedCurve!;
        for (var b = 0; b < gapPoints.Length / 3; b++)
        {
            var a = gapPoints[3 * b];
            var m = gapPoints[3 * b + 1];
            var z = gapPoints[3 * b + 2];
            var t = (At(m) - startP) / displayPercent;
            if (t < 0f)
                continue;
            var s = n + 2 + 4 * b;
            ref var first = ref keys[s];
            first.time = Pos(a);
            first.value = curve.Evaluate((At(a) - startP) / displayPercent);
            first.inWeight = 0f;
            first.outWeight = 1f;
            ref var last = ref keys[s + 3];
            last.time = Pos(z);
            last.value = curve.Evaluate((At(z) - startP) / displayPercent);
            last.inWeight = 1f;
            last.outWeight = 0f;
            ref var opening = ref keys[s + 1];
            ref var closing = ref keys[s + 2];
            opening.inWeight = opening.outWeight = 1f;
            closing.inWeight = closing.outWeight = 1f;
            var c = curve.Evaluate(t) - MathUtil.SmoothLerp(Math.Clamp(t * breakPointPower, 0f, 1f));
            var mid = Pos(m);
            if (c < 0f)
            {
                var k = MathUtil.convergence(-c, 0f, 1f);
                opening.time = mid + (Pos(a) - mid) * k;
                closing.time = mid + (Pos(z) - mid) * k;
            }
            else
            {
                opening.time = mid;
                closing.time = mid;
            }
            opening.value = closing.value = Math.Clamp(c, 0f, 1f);
        }
    }

    // A point's fraction of the created length.
    private float Pos(int index) => distList![index] / _len;

    // A point's place for the window: by index in index mode, by created length otherwise.
    private float At(int index) => floatSpeed ? index / (float)points!.Length : Pos(index);
}

namespace Platform;

/// <summary>
/// A particle value as one constant, a random pick between two constants, a curve over the system's
/// cycle, or a random pick between two curves; curves are scaled by <see cref="curveMultiplier"/>.
/// </summary>
[Serializable]
public sealed class MinMaxCurve
{
    public ParticleSystemCurveMode mode;
    public float constantMin;
    public float constantMax;
    public AnimationCurve? curveMin;
    public AnimationCurve? curveMax;
    public float curveMultiplier = 1f;

    public MinMaxCurve()
    {
    }

    public MinMaxCurve(float constant)
    {
        constantMax = constant;
    }

    public MinMaxCurve(float min, float max)
    {
        mode = ParticleSystemCurveMode.TwoConstants;
        constantMin = min;
        constantMax = max;
    }

    public MinMaxCurve(float multiplier, AnimationCurve curve)
    {
        mode = ParticleSystemCurveMode.Curve;
        curveMultiplier = multiplier;
        curveMax = curve;
    }

    public MinMaxCurve(float multiplier, AnimationCurve min, AnimationCurve max)
    {
        mode = ParticleSystemCurveMode.TwoCurves;
        curveMultiplier = multiplier;
        curveMin = min;
        curveMax = max;
    }

    /// <summary>The constant of the constant mode; the same store as <see cref="constantMax"/>.</summary>
    public float constant
    {
        get => constantMax;
        set => constantMax = value;
    }

    /// <summary>The curve of the curve mode; the same store as <see cref="curveMax"/>.</summary>
    public AnimationCurve? curve
    {
        get => curveMax;
        set => curveMax = value;
    }

    /// <summary>The value at <paramref name="time"/> (0 to 1 through the cycle), <paramref name="lerp"/> choosing between the two ends.</summary>
    public float Evaluate(float time, float lerp = 1f)
    {
        switch (mode)
        {
            case ParticleSystemCurveMode.Constant:
                return constantMax;
            case ParticleSystemCurveMode.TwoConstants:
                return constantMin + (constantMax - constantMin) * lerp;
            case ParticleSystemCurveMode.Curve:
                return (curveMax?.Evaluate(time) ?? 0f) * curveMultiplier;
            default:
                var min = curveMin?.Evaluate(time) ?? 0f;
                var max = curveMax?.Evaluate(time) ?? 0f;
                return (min + (max - min) * lerp) * curveMultiplier;
        }
    }
}

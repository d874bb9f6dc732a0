using System.Numerics;

namespace Platform;

/// <summary>Rotation helpers the numerics library lacks.</summary>
public static class Rotations
{
    /// <summary>
    /// Spherical interpolation along the shorter arc from <paramref name="a"/> to <paramref name="b"/> with
    /// <paramref name="t"/> unclamped: below 0 turns past <paramref name="a"/> away from <paramref name="b"/>, above 1 past <paramref name="b"/>.
    /// </summary>
    public static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        var cos = Quaternion.Dot(a, b);
        if (cos < 0f)
        {
            b = Quaternion.Negate(b);
            cos = -cos;
        }
        if (cos > 0.9999f)
            return Quaternion.Normalize(a * (1f - t) + b * t);
        var angle = MathF.Acos(cos);
        var sin = MathF.Sin(angle);
        var wa = MathF.Sin((1f - t) * angle) / sin;
        var wb = MathF.Sin(t * angle) / sin;
        return Quaternion.Normalize(a * wa + b * wb);
    }
}

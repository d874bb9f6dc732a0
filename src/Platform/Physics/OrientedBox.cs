using System.Numerics;

namespace Platform;

/// <summary>Casts, bounds and closest points of a turned box given by its world centre, rotation and half size.</summary>
internal static class OrientedBox
{
    public static Bounds Bounds(Vector3 center, Quaternion rotation, Vector3 half) => new(center, Geometry.WorldExtents(rotation, half) * 2f);

    // Ray and sphere casts: exact. Box casts: the box grown along its own axes by the reach of the cast box,
    // exact while the two boxes' faces meet and a little generous where edges or corners lead.
    public static Contact Cast(in Sweep sweep, Vector3 center, Quaternion rotation, Vector3 half, out float distance, out Vector3 normal)
    {
        if (sweep.Shape == SweepShape.Sphere)
            return Geometry.RayRoundedBox(sweep.Origin, sweep.Direction, center, rotation, half, sweep.Radius, out distance, out normal);
        return Geometry.RayBox(sweep.Origin, sweep.Direction, center, rotation, sweep.Grow(rotation, half), out distance, out normal);
    }

    public static Vector3 ClosestPoint(Vector3 position, Vector3 center, Quaternion rotation, Vector3 half)
    {
        var local = Vector3.Transform(position - center, Quaternion.Conjugate(rotation));
        return center + Vector3.Transform(Vector3.Clamp(local, -half, half), rotation);
    }

    public static bool Overlaps(Vector3 point, float radius, Vector3 center, Quaternion rotation, Vector3 half) =>
        Geometry.DistanceToBox(point, center, rotation, half) <= radius;
}

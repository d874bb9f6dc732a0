using System.Numerics;

namespace Platform;

internal enum SweepShape
{
    Ray,
    Sphere,
    Box,
}

/// <summary>A cast: a shape moved from an origin along a unit direction for at most a distance.</summary>
internal readonly struct Sweep
{
    private Sweep(Vector3 origin, Vector3 direction, float maxDistance, SweepShape shape, float radius, Vector3 half, Quaternion orientation)
    {
        Origin = origin;
        MaxDistance = maxDistance;
        Shape = shape;
        Radius = radius;
        Half = half;
        Orientation = orientation;
        var len = direction.Length();
        Direction = len > 0f ? direction / len : Vector3.Zero;
        // A zero or non-finite direction, distance or size casts nothing rather than failing.
        Valid = len > 0f && float.IsFinite(len) && IsFinite(origin) && maxDistance >= 0f
            && radius >= 0f && float.IsFinite(radius) && half.X >= 0f && half.Y >= 0f && half.Z >= 0f && IsFinite(half);
    }

    public Vector3 Origin { get; }
    public Vector3 Direction { get; }
    public float MaxDistance { get; }
    public SweepShape Shape { get; }
    public float Radius { get; }
    public Vector3 Half { get; }
    public Quaternion Orientation { get; }
    public bool Valid { get; }

    public static Sweep Ray(Vector3 origin, Vector3 direction, float maxDistance) =>
        new(origin, direction, maxDistance, SweepShape.Ray, 0f, Vector3.Zero, Quaternion.Identity);

    public static Sweep Sphere(Vector3 origin, float radius, Vector3 direction, float maxDistance) =>
        new(origin, direction, maxDistance, SweepShape.Sphere, radius, Vector3.Zero, Quaternion.Identity);

    public static Sweep Box(Vector3 center, Vector3 halfExtents, Vector3 direction, Quaternion orientation, float maxDistance)
    {
        var q = Quaternion.Normalize(orientation);
        if (!float.IsFinite(q.X) || !float.IsFinite(q.Y) || !float.IsFinite(q.Z) || !float.IsFinite(q.W))
            q = Quaternion.Identity;
        return new(center, direction, maxDistance, SweepShape.Box, 0f, halfExtents, q);
    }

    /// <summary>How far the cast shape reaches from its centre along a unit axis.</summary>
    public float Support(Vector3 axis) => Shape switch
    {
        SweepShape.Sphere => Radius,
        SweepShape.Box => Geometry.BoxSupport(axis, Orientation, Half),
        _ => 0f,
    };

    /// <summary>Grows an oriented box by the cast shape along each of its own axes.</summary>
    public Vector3 Grow(Quaternion rotation, Vector3 half) => Shape == SweepShape.Ray
        ? half
        : half + new Vector3(
            Support(Vector3.Transform(Vector3.UnitX, rotation)),
            Support(Vector3.Transform(Vector3.UnitY, rotation)),
            Support(Vector3.Transform(Vector3.UnitZ, rotation)));

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}

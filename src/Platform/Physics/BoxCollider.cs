using System.Numerics;

namespace Platform;

/// <summary>A box of a local centre and size, turned with its transform and scaled by its scale.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;

    public Vector3 center
    {
        get => _center;
        set => Reshape(ref _center, value);
    }

    private Vector3 _size = Vector3.One;

    public Vector3 size
    {
        get => _size;
        set => Reshape(ref _size, value);
    }

    internal Vector3 WorldCenter => transform.TransformPoint(center);

    internal Vector3 WorldHalf => Vector3.Abs(size * transform.lossyScale) * 0.5f;

    internal override Bounds ComputeBounds()
    {
        var rotation = transform.rotation;
        return new Bounds(WorldCenter, Geometry.WorldExtents(rotation, WorldHalf) * 2f);
    }

    // Ray and sphere casts: exact. Box casts: the box grown along its own axes by the reach of the cast box,
    // exact while the two boxes' faces meet and a little generous where edges or corners lead.
    internal override Contact Cast(in Sweep sweep, out float distance, out Vector3 normal)
    {
        var rotation = transform.rotation;
        if (sweep.Shape == SweepShape.Sphere)
            return Geometry.RayRoundedBox(sweep.Origin, sweep.Direction, WorldCenter, rotation, WorldHalf, sweep.Radius, out distance, out normal);
        return Geometry.RayBox(sweep.Origin, sweep.Direction, WorldCenter, rotation, sweep.Grow(rotation, WorldHalf), out distance, out normal);
    }

    public override Vector3 ClosestPoint(Vector3 position)
    {
        var rotation = transform.rotation;
        var c = WorldCenter;
        var half = WorldHalf;
        var local = Vector3.Transform(position - c, Quaternion.Conjugate(rotation));
        return c + Vector3.Transform(Vector3.Clamp(local, -half, half), rotation);
    }

    internal override bool Overlaps(Vector3 point, float radius) =>
        Geometry.DistanceToBox(point, WorldCenter, transform.rotation, WorldHalf) <= radius;
}

using System.Numerics;

namespace Platform;

/// <summary>A sphere around a local centre; under a non-uniform scale it takes the largest axis.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;

    public Vector3 center
    {
        get => _center;
        set => Reshape(ref _center, value);
    }

    private float _radius = 0.5f;

    public float radius
    {
        get => _radius;
        set => Reshape(ref _radius, value);
    }

    private long _poseSeen = -1;
    private Vector3 _centerSeen;
    private float _radiusSeen;
    private Vector3 _worldCenter;
    private float _worldRadius;

    internal Vector3 WorldCenter
    {
        get
        {
            Refresh();
            return _worldCenter;
        }
    }

    internal float WorldRadius
    {
        get
        {
            Refresh();
            return _worldRadius;
        }
    }

    // Casts test many colliders that have not moved since the last one, so the world sphere is kept until a pose changes.
    private void Refresh()
    {
        // Only the collider itself is read on the way out: the object and its transform stay out of the cache.
        if (_poseSeen == Transform.PoseVersion && _centerSeen == center && _radiusSeen == radius)
            return;
        var t = transform;
        // Rectangle transforms move with layout, which the pose count does not see.
        _poseSeen = PhysicsRegistry.UnderLayout(t) ? -1 : Transform.PoseVersion;
        _centerSeen = center;
        _radiusSeen = radius;
        _worldCenter = center == Vector3.Zero ? t.position : t.TransformPoint(center);
        var s = t.lossyScale;
        _worldRadius = MathF.Abs(radius) * MaxAbs(MaxAbs(s.X, s.Y), s.Z);
    }

    internal override Bounds ComputeBounds() => new(WorldCenter, new Vector3(WorldRadius * 2f));

    internal override Contact Cast(in Sweep sweep, out float distance, out Vector3 normal) => sweep.Shape == SweepShape.Box
        // A box swept past a sphere meets it where the sphere's centre meets the box grown by the radius.
        ? Geometry.RayRoundedBox(sweep.Origin, sweep.Direction, WorldCenter, sweep.Orientation, sweep.Half, WorldRadius, out distance, out normal)
        : CastRound(sweep, WorldCenter, WorldRadius, out distance, out normal);

    /// <summary>A ray or sphere cast against a world sphere; box casts take the collider's own test.</summary>
    internal static Contact CastRound(in Sweep sweep, Vector3 center, float radius, out float distance, out Vector3 normal) =>
        Geometry.RaySphere(sweep.Origin, sweep.Direction, center, radius + sweep.Radius, out distance, out normal);

    /// <summary>The point of a world sphere that faces along <paramref name="normal"/>.</summary>
    internal static Vector3 PointOn(Vector3 center, float radius, Vector3 normal) => center + normal * radius;

    public override Vector3 ClosestPoint(Vector3 position)
    {
        var c = WorldCenter;
        var r = WorldRadius;
        var off = position - c;
        var len = off.Length();
        return len <= r ? position : c + off * (r / len);
    }

    // The normal of a sphere is exact, so the contact lies along it whatever the cast shape.
    internal override Vector3 ContactPoint(in Sweep sweep, float distance, Vector3 normal) => PointOn(WorldCenter, WorldRadius, normal);

    internal override bool Overlaps(Vector3 point, float radius)
    {
        var reach = WorldRadius + radius;
        return Vector3.DistanceSquared(point, WorldCenter) <= reach * reach;
    }
}

/*
 * Turns a local centre, radius, height and axis into a world-space core segment and radius, worked
 * out from the transform at each query. Bounds, closest point, overlap and the ray and sphere
 * casts all start from GetSegment and WorldRadius, while a box cast uses an oriented box around
 * the capsule. Shape setters go through Reshape, so that world shapes kept elsewhere are rebuilt.
 */
using System.Numerics;

namespace Platform;

/// <summary>A capsule along a local axis (0 x, 1 y, 2 z): a segment of the height less both caps, grown by the radius.</summary>
public sealed class CapsuleCollider : Collider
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

    private float _height = 2f;

    public float height
    {
        get => _height;
        set => Reshape(ref _height, value);
    }

    /// <summary>The local axis the capsule runs along: 0 x, 1 y, 2 z.</summary>
    private int _direction = 1;

    public int direction
    {
        get => _direction;
        set => Reshape(ref _direction, value);
    }

    /// <summary>
    /// An out-of-range direction is stored as given but acts as y, so the code below switches on
    /// Axis, not direction.
    /// </summary>
    private int Axis => direction is >= 0 and <= 2 ? direction : 1;

    internal float WorldRadius
    {
        get
        {
            var s = transform.lossyScale;
            var across = Axis switch
            {
                0 => MaxAbs(s.Y, s.Z),
                2 => MaxAbs(s.X, s.Y),
                _ => MaxAbs(s.X, s.Z),
            };
            return MathF.Abs(radius) * across;
        }
    }

    /// <summary>Half the length of the core segment in world units.</summary>
    private float SegmentHalf
    {
        get
        {
            var s = transform.lossyScale;
            var along = MathF.Abs(Axis switch { 0 => s.X, 2 => s.Z, _ => s.Y });
            // Height includes both caps, so the radius comes off each half: height 2 and radius
            // 0.5 at scale 1 leave 0.5. A capsule shorter than its caps clamps to 0 and becomes a
            // sphere.
            return MathF.Max(0f, MathF.Abs(height) * along * 0.5f - WorldRadius);
        }
    }

    private Vector3 LocalAxis => Axis switch { 0 => Vector3.UnitX, 2 => Vector3.UnitZ, _ => Vector3.UnitY };

    internal void GetSegment(out Vector3 a, out Vector3 b)
    {
        var c = transform.TransformPoint(center);
        // Only the rotation is applied to the axis, because SegmentHalf already includes the
        // scale.
        var u = Vector3.Transform(LocalAxis, transform.rotation) * SegmentHalf;
        a = c - u;
        b = c + u;
    }

    internal override Bounds ComputeBounds()
    {
        GetSegment(out var a, out var b);
        var r = new Vector3(WorldRadius);
        var bounds = default(Bounds);
        bounds.SetMinMax(Vector3.Min(a, b) - r, Vector3.Max(a, b) + r);
        return bounds;
    }

    internal override Contact Cast(in Sweep sweep, out float distance, out Vector3 normal)
    {
        if (sweep.Shape != SweepShape.Box)
        {
            GetSegment(out var a, out var b);
            return Geometry.RayCapsule(sweep.Origin, sweep.Direction, a, b, WorldRadius + sweep.Radius, out distance, out normal);
        }
        // A box swept past a capsule meets the capsule's own box instead, grown by the cast box: a little generous at the caps.
        var rotation = transform.rotation;
        var r = WorldRadius;
        // The radius counts on all three axes and the segment only along its own: radius 0.5 with
        // segment half 0.5 on y gives (0.5, 1, 0.5).
        var half = new Vector3(r) + LocalAxis * SegmentHalf;
        return Geometry.RayBox(sweep.Origin, sweep.Direction, transform.TransformPoint(center), rotation, sweep.Grow(rotation, half), out distance, out normal);
    }

    public override Vector3 ClosestPoint(Vector3 position)
    {
        GetSegment(out var a, out var b);
        var q = Geometry.ClosestOnSegment(position, a, b);
        var off = position - q;
        var len = off.Length();
        var r = WorldRadius;
        // Points inside return unchanged, which also keeps a zero length out of the division;
        // others are pulled back to the surface along the line from the segment.
        return len <= r ? position : q + off * (r / len);
    }

    internal override bool Overlaps(Vector3 point, float radius)
    {
        GetSegment(out var a, out var b);
        var reach = WorldRadius + radius;
        return Vector3.DistanceSquared(point, Geometry.ClosestOnSegment(point, a, b)) <= reach * reach;
    }
}

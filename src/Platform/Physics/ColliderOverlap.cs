/*
 * Decides whether two 3D colliders touch and gives a contact point and normal. Test first rejects
 * pairs whose world boxes are apart, then picks a method by shape: a sphere is measured against
 * the other collider's nearest point, two boxes go through separating axes, and the remaining
 * pairs are refined step by step. For a touching pair the normal runs from the first collider
 * towards the second, or is plain up where no direction can be worked out.
 */
using System.Numerics;

namespace Platform;

/// <summary>Whether two colliders overlap, and a contact point between them.</summary>
/// <remarks>Spheres, capsules and box against sphere are exact; capsule against box refines the nearest points by alternating projection.</remarks>
internal static class ColliderOverlap
{
    private const int Refinements = 12;

    public static bool Test(Collider a, Collider b, out Vector3 point, out Vector3 normal)
    {
        point = default;
        normal = Vector3.UnitY;
        if (!a.bounds.Intersects(b.bounds))
            return false;
        switch (a, b)
        {
            case (SphereCollider s, _):
                return SphereAgainst(s, b, out point, out normal);
            case (_, SphereCollider s):
                // SphereAgainst returns a normal leading away from the sphere; here the sphere is
                // b, so it is flipped to keep the a-to-b direction.
                var hit = SphereAgainst(s, a, out point, out normal);
                normal = -normal;
                return hit;
            case (BoxCollider x, BoxCollider y):
                return Boxes(x, y, out point, out normal);
            default:
                return Refined(a, b, out point, out normal);
        }
    }

    private static bool SphereAgainst(SphereCollider s, Collider other, out Vector3 point, out Vector3 normal)
    {
        var c = s.WorldCenter;
        point = other.ClosestPoint(c);
        // A centre inside a box is its own nearest point, so the difference is zero and the normal
        // falls back to up.
        normal = Geometry.SafeNormalize(point - c, Vector3.UnitY);
        return other.Overlaps(c, s.WorldRadius);
    }

    // Nearest points of two convex shapes by projecting back and forth; enough for overlap at rest.
    private static bool Refined(Collider a, Collider b, out Vector3 point, out Vector3 normal)
    {
        var pa = a.bounds.center;
        var pb = b.ClosestPoint(pa);
        for (var i = 0; i < Refinements; i++)
        {
            pa = a.ClosestPoint(pb);
            pb = b.ClosestPoint(pa);
        }
        point = (pa + pb) * 0.5f;
        normal = Geometry.SafeNormalize(pb - pa, Vector3.UnitY);
        // They touch when the two points end within 0.0001 units (1e-8 squared), or when b's point
        // already lies in a and comes back unchanged.
        return Vector3.DistanceSquared(pa, pb) <= 1e-8f || a.ClosestPoint(pb) == pb;
    }

    // Separating axes: the three face normals of each box and their nine cross products.
    private static bool Boxes(BoxCollider x, BoxCollider y, out Vector3 point, out Vector3 normal)
    {
        var ra = x.transform.rotation;
        var rb = y.transform.rotation;
        var ha = x.WorldHalf;
        var hb = y.WorldHalf;
        var d = y.WorldCenter - x.WorldCenter;
        Span<Vector3> axes = stackalloc Vector3[15];
        axes[0] = Vector3.Transform(Vector3.UnitX, ra);
        axes[1] = Vector3.Transform(Vector3.UnitY, ra);
        axes[2] = Vector3.Transform(Vector3.UnitZ, ra);
        axes[3] = Vector3.Transform(Vector3.UnitX, rb);
        axes[4] = Vector3.Transform(Vector3.UnitY, rb);
        axes[5] = Vector3.Transform(Vector3.UnitZ, rb);
        var n = 6;
        for (var i = 0; i < 3; i++)
        {
            for (var j = 3; j < 6; j++)
            {
                var c = Vector3.Cross(axes[i], axes[j]);
                // Nearly parallel edges give a cross product too short to normalise reliably, so
                // that axis is left out.
                if (c.LengthSquared() > 1e-10f)
                    axes[n++] = Vector3.Normalize(c);
            }
        }
        var best = float.MaxValue;
        normal = Vector3.UnitY;
        for (var i = 0; i < n; i++)
        {
            var axis = axes[i];
            // Both half widths minus the centre distance along the axis: half sizes of 1 with
            // centres 1.5 apart on x give 1 + 1 - 1.5 = 0.5. One negative result proves a gap;
            // exactly 0 still counts as touching.
            var overlap = Geometry.BoxSupport(axis, ra, ha) + Geometry.BoxSupport(axis, rb, hb) - MathF.Abs(Vector3.Dot(d, axis));
            if (overlap < 0f)
            {
                point = default;
                return false;
            }
            if (overlap < best)
            {
                best = overlap;
                normal = Vector3.Dot(d, axis) < 0f ? -axis : axis;
            }
        }
        point = (x.ClosestPoint(y.WorldCenter) + y.ClosestPoint(x.WorldCenter)) * 0.5f;
        return true;
    }
}

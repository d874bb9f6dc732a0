using System.Numerics;

namespace Platform;

/// <summary>How a ray meets a solid.</summary>
internal enum Contact
{
    None,
    Hit,
    /// <summary>The ray starts inside the solid.</summary>
    Inside,
}

/// <summary>Exact ray tests against spheres, capsules and oriented boxes; directions are unit length.</summary>
internal static class Geometry
{
    public static Contact RaySphere(Vector3 origin, Vector3 dir, Vector3 center, float radius, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        var m = origin - center;
        var c = m.LengthSquared() - radius * radius;
        if (c < 0f)
            return Contact.Inside;
        var b = Vector3.Dot(m, dir);
        var disc = b * b - c;
        // Starting on the surface or moving away from the centre never enters.
        if (b >= 0f || disc < 0f)
            return Contact.None;
        t = MathF.Max(0f, -b - MathF.Sqrt(disc));
        normal = SafeNormalize(origin + dir * t - center, -dir);
        return Contact.Hit;
    }

    /// <summary>The capsule is the union of the cylinder on segment a-b and the spheres at its ends, so its first entry is the first entry into any of the three.</summary>
    public static Contact RayCapsule(Vector3 origin, Vector3 dir, Vector3 a, Vector3 b, float radius, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        if (Vector3.DistanceSquared(ClosestOnSegment(origin, a, b), origin) < radius * radius)
            return Contact.Inside;
        var best = float.PositiveInfinity;
        if (RaySphere(origin, dir, a, radius, out var ta, out var na) == Contact.Hit)
        {
            best = ta;
            normal = na;
        }
        if (RaySphere(origin, dir, b, radius, out var tb, out var nb) == Contact.Hit && tb < best)
        {
            best = tb;
            normal = nb;
        }
        var axis = b - a;
        var len2 = axis.LengthSquared();
        if (len2 > 0f)
        {
            // Ray against the infinite cylinder, in components perpendicular to the axis.
            var u = axis / MathF.Sqrt(len2);
            var oa = origin - a;
            var dp = dir - u * Vector3.Dot(dir, u);
            var op = oa - u * Vector3.Dot(oa, u);
            var qa = dp.LengthSquared();
            var qb = Vector3.Dot(op, dp);
            var qc = op.LengthSquared() - radius * radius;
            var disc = qb * qb - qa * qc;
            if (qa > 1e-12f && qb < 0f && disc >= 0f)
            {
                var tc = MathF.Max(0f, (-qb - MathF.Sqrt(disc)) / qa);
                var along = Vector3.Dot(oa + dir * tc, u);
                if (along >= 0f && along * along <= len2 && tc < best)
                {
                    best = tc;
                    var p = origin + dir * tc;
                    normal = SafeNormalize(p - (a + u * along), -dir);
                }
            }
        }
        if (float.IsPositiveInfinity(best))
            return Contact.None;
        t = best;
        return Contact.Hit;
    }

    /// <summary>Slab test in the box's own frame, so rotation costs nothing in accuracy.</summary>
    public static Contact RayBox(Vector3 origin, Vector3 dir, Vector3 center, Quaternion rotation, Vector3 half, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        var inv = Quaternion.Conjugate(rotation);
        var lo = Vector3.Transform(origin - center, inv);
        var ld = Vector3.Transform(dir, inv);
        var tEnter = float.NegativeInfinity;
        var tExit = float.PositiveInfinity;
        var enterNormal = Vector3.Zero;
        for (var i = 0; i < 3; i++)
        {
            var o = lo[i];
            var d = ld[i];
            var h = half[i];
            if (d == 0f)
            {
                if (o < -h || o > h)
                    return Contact.None;
                continue;
            }
            var t1 = (-h - o) / d;
            var t2 = (h - o) / d;
            if (t1 > t2)
                (t1, t2) = (t2, t1);
            if (t1 > tEnter)
            {
                tEnter = t1;
                enterNormal = Vector3.Zero;
                enterNormal[i] = d > 0f ? -1f : 1f;
            }
            if (t2 < tExit)
                tExit = t2;
            if (tEnter > tExit)
                return Contact.None;
        }
        if (tExit <= 0f)
            return Contact.None;
        if (tEnter < 0f)
            return Contact.Inside;
        t = tEnter;
        normal = Vector3.Transform(enterNormal, rotation);
        return Contact.Hit;
    }

    /// <summary>
    /// A box grown by a radius with rounded edges: the union of the box grown along each axis alone and
    /// the capsules on its twelve edges (which hold the corner spheres), so its first entry is theirs.
    /// </summary>
    public static Contact RayRoundedBox(Vector3 origin, Vector3 dir, Vector3 center, Quaternion rotation, Vector3 half, float radius, out float t, out Vector3 normal)
    {
        if (radius <= 0f)
            return RayBox(origin, dir, center, rotation, half, out t, out normal);
        t = 0f;
        normal = default;
        if (DistanceToBox(origin, center, rotation, half) < radius)
            return Contact.Inside;
        var best = float.PositiveInfinity;
        for (var i = 0; i < 3; i++)
        {
            var grown = half;
            grown[i] += radius;
            if (RayBox(origin, dir, center, rotation, grown, out var ti, out var ni) == Contact.Hit && ti < best)
            {
                best = ti;
                normal = ni;
            }
        }
        for (var axis = 0; axis < 3; axis++)
        {
            var u = (axis + 1) % 3;
            var v = (axis + 2) % 3;
            for (var corner = 0; corner < 4; corner++)
            {
                var a = Vector3.Zero;
                a[u] = (corner & 1) == 0 ? -half[u] : half[u];
                a[v] = (corner & 2) == 0 ? -half[v] : half[v];
                var b = a;
                a[axis] = -half[axis];
                b[axis] = half[axis];
                a = center + Vector3.Transform(a, rotation);
                b = center + Vector3.Transform(b, rotation);
                if (RayCapsule(origin, dir, a, b, radius, out var te, out var ne) == Contact.Hit && te < best)
                {
                    best = te;
                    normal = ne;
                }
            }
        }
        if (float.IsPositiveInfinity(best))
            return Contact.None;
        t = best;
        return Contact.Hit;
    }

    public static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var len2 = ab.LengthSquared();
        if (len2 <= 0f)
            return a;
        var s = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * s;
    }

    /// <summary>Distance from a point to an oriented box (0 inside).</summary>
    public static float DistanceToBox(Vector3 point, Vector3 center, Quaternion rotation, Vector3 half)
    {
        var local = Vector3.Transform(point - center, Quaternion.Conjugate(rotation));
        var outside = Vector3.Max(Vector3.Abs(local) - half, Vector3.Zero);
        return outside.Length();
    }

    /// <summary>Half the width of an oriented box measured along a unit axis.</summary>
    public static float BoxSupport(Vector3 axis, Quaternion rotation, Vector3 half) =>
        MathF.Abs(Vector3.Dot(axis, Vector3.Transform(Vector3.UnitX, rotation))) * half.X
        + MathF.Abs(Vector3.Dot(axis, Vector3.Transform(Vector3.UnitY, rotation))) * half.Y
        + MathF.Abs(Vector3.Dot(axis, Vector3.Transform(Vector3.UnitZ, rotation))) * half.Z;

    /// <summary>Half sizes along the world axes of an oriented box (for bounds).</summary>
    public static Vector3 WorldExtents(Quaternion rotation, Vector3 half) =>
        new(BoxSupport(Vector3.UnitX, rotation, half), BoxSupport(Vector3.UnitY, rotation, half), BoxSupport(Vector3.UnitZ, rotation, half));

    public static Vector3 SafeNormalize(Vector3 v, Vector3 fallback)
    {
        var len = v.Length();
        return len > 1e-12f ? v / len : fallback;
    }
}

using System.Numerics;

namespace Platform;

/// <summary>The 3D physics settings and queries: ray, sphere and box casts and a sphere check against the enabled, active colliders.</summary>
/// <remarks>
/// Main thread only. Directions need not be unit length; a zero or non-finite direction, a negative or NaN
/// distance and a negative size find nothing. A ray never finds a collider it starts inside; the single sphere
/// and box casts skip colliders they overlap at the start, and the All forms report those with distance 0,
/// point zero and the normal against the direction.
/// </remarks>
public static class Physics
{
    /// <summary>The layer bit of layer 2, "Ignore Raycast".</summary>
    public const int IgnoreRaycastLayer = 1 << 2;

    /// <summary>Every layer but "Ignore Raycast": the mask of casts that name none.</summary>
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;

    public const int AllLayers = ~0;

    // Reused by every all-hits cast, so a cast allocates only its result.
    private static Found[] s_found = new Found[64];
    private static RaycastHit[] s_hitSlots = new RaycastHit[64];

    /// <summary>Below this speed a body is considered at rest.</summary>
    public static float sleepThreshold { get; set; } = 0.005f;

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        CastFirst(Sweep.Ray(origin, direction, maxDistance), layerMask, out _);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        CastFirst(Sweep.Ray(origin, direction, maxDistance), layerMask, out hitInfo);

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        CastFirst(Sweep.Ray(ray.origin, ray.direction, maxDistance), layerMask, out _);

    /// <summary>The nearest collider on the ray within <paramref name="maxDistance"/> whose layer is in the mask.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        CastFirst(Sweep.Ray(ray.origin, ray.direction, maxDistance), layerMask, out hitInfo);

    /// <summary>Every collider on the ray, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        CastAll(Sweep.Ray(ray.origin, ray.direction, maxDistance), layerMask);

    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        CastAll(Sweep.Ray(origin, direction, maxDistance), layerMask);

    /// <summary>Moves a sphere along the direction; the first collider it meets.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        CastFirst(Sweep.Sphere(origin, radius, direction, maxDistance), layerMask, out hitInfo);

    public static bool SphereCast(Ray ray, float radius, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        CastFirst(Sweep.Sphere(ray.origin, radius, ray.direction, maxDistance), layerMask, out hitInfo);

    /// <summary>Every collider a moving sphere meets, nearest first.</summary>
    public static RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        CastAll(Sweep.Sphere(origin, radius, direction, maxDistance), layerMask);

    public static RaycastHit[] SphereCastAll(Ray ray, float radius, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        CastAll(Sweep.Sphere(ray.origin, radius, ray.direction, maxDistance), layerMask);

    /// <summary>Moves a box (a zero orientation counts as none) along the direction; the first collider it meets.</summary>
    public static bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, out RaycastHit hitInfo, Quaternion orientation = default, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        CastFirst(Sweep.Box(center, halfExtents, direction, orientation, maxDistance), layerMask, out hitInfo);

    /// <summary>Every collider a moving box meets, nearest first.</summary>
    public static RaycastHit[] BoxCastAll(Vector3 center, Vector3 halfExtents, Vector3 direction, Quaternion orientation = default, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        CastAll(Sweep.Box(center, halfExtents, direction, orientation, maxDistance), layerMask);

    /// <summary>Whether any collider in the mask touches or overlaps the sphere.</summary>
    public static bool CheckSphere(Vector3 position, float radius, int layerMask = DefaultRaycastLayers)
    {
        if (!(radius >= 0f) || !float.IsFinite(radius) || !float.IsFinite(position.X) || !float.IsFinite(position.Y) || !float.IsFinite(position.Z))
            return false;
        foreach (var c in World.Current.Physics.Colliders)
        {
            if (LayerMask.Includes(layerMask, c.gameObject.layer) && c.Overlaps(position, radius))
                return true;
        }
        return false;
    }

    private static bool CastFirst(in Sweep sweep, int layerMask, out RaycastHit hitInfo)
    {
        hitInfo = default;
        if (!sweep.Valid)
            return false;
        Collider? found = null;
        var best = float.PositiveInfinity;
        var bestNormal = Vector3.Zero;
        foreach (var c in World.Current.Physics.Colliders)
        {
            if (!LayerMask.Includes(layerMask, c.gameObject.layer))
                continue;
            if (c.Cast(sweep, out var t, out var n) != Contact.Hit || t > sweep.MaxDistance || t >= best)
                continue;
            found = c;
            best = t;
            bestNormal = n;
        }
        if (found is null)
            return false;
        hitInfo = new RaycastHit(found, found.ContactPoint(sweep, best, bestNormal), bestNormal, best);
        return true;
    }

    private static RaycastHit[] CastAll(in Sweep sweep, int layerMask)
    {
        if (!sweep.Valid)
            return [];
        var registry = World.Current.Physics;
        // How far the cast shape reaches from its centre line in any direction.
        var reach = sweep.Shape switch
        {
            SweepShape.Sphere => sweep.Radius,
            SweepShape.Box => sweep.Half.Length(),
            _ => 0f,
        };
        var n = 0;
        for (var layer = 0; layer < PhysicsRegistry.LayerCount; layer++)
        {
            if ((layerMask & (1 << layer)) == 0)
                continue;
            var colliders = registry.OnLayer(layer);
            var bounds = registry.BoundsOf(layer);
            for (var i = 0; i < bounds.Length; i++)
            {
                if (!MayTouch(sweep, reach, bounds[i]))
                    continue;
                var c = colliders[i];
                switch (c.Cast(sweep, out var t, out var normal))
                {
                    case Contact.Hit when t <= sweep.MaxDistance:
                        Append(ref n, new RaycastHit(c, c.ContactPoint(sweep, t, normal), normal, t), c.EnableOrder);
                        break;
                    case Contact.Inside when sweep.Shape != SweepShape.Ray:
                        Append(ref n, new RaycastHit(c, Vector3.Zero, -sweep.Direction, 0f), c.EnableOrder);
                        break;
                }
            }
        }
        if (n == 0)
            return [];
        // Nearest first; equal distances keep the order the colliders were enabled in.
        s_found.AsSpan(0, n).Sort(default(FoundOrder));
        var result = new RaycastHit[n];
        for (var i = 0; i < n; i++)
        {
            ref var slot = ref s_hitSlots[s_found[i].Slot];
            result[i] = slot;
            slot = default;
        }
        return result;
    }

    /// <summary>Whether the swept shape comes within a bounding sphere: its centre's distance from the swept segment against both reaches.</summary>
    private static bool MayTouch(in Sweep sweep, float reach, in PhysicsRegistry.Sphere bound)
    {
        var limit = bound.Radius + reach;
        if (float.IsPositiveInfinity(limit))
            return true;
        var m = bound.Center - sweep.Origin;
        var along = Vector3.Dot(m, sweep.Direction);
        along = along < 0f ? 0f : along > sweep.MaxDistance ? sweep.MaxDistance : along;
        // A margin, so a shape that only grazes the bound is still tested exactly.
        limit += 1e-3f + limit * 1e-4f;
        return (m - sweep.Direction * along).LengthSquared() <= limit * limit;
    }

    private static void Append(ref int n, RaycastHit hit, long order)
    {
        if (n == s_found.Length)
        {
            Array.Resize(ref s_found, n * 2);
            Array.Resize(ref s_hitSlots, n * 2);
        }
        s_hitSlots[n] = hit;
        s_found[n] = new Found(hit.distance, order, n);
        n++;
    }

    // Small keys sort faster than the hits themselves; each points at its hit's slot.
    private readonly record struct Found(float Distance, long Order, int Slot);

    private readonly struct FoundOrder : IComparer<Found>
    {
        public int Compare(Found x, Found y)
        {
            var d = x.Distance.CompareTo(y.Distance);
            return d != 0 ? d : x.Order.CompareTo(y.Order);
        }
    }
}

using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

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
    private static ulong[] s_keys = new ulong[64];
    private static long[] s_orders = new long[64];
    private static Found[] s_found = new Found[64];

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
        var near = new SweptBox(sweep, reach);
        var n = 0;
        for (var layer = 0; layer < PhysicsRegistry.LayerCount; layer++)
        {
            if ((layerMask & (1 << layer)) == 0)
                continue;
            var colliders = registry.OnLayer(layer);
            var bounds = registry.BoundsOf(layer);
            if (registry.GridOf(layer) is not { } grid)
            {
                for (var i = 0; i < bounds.Length; i++)
                    Visit(sweep, near, reach, bounds, colliders, layer, i, ref n);
                continue;
            }
            // Hits are sorted afterwards, so the order the cells are visited in does not show.
            near.Cover(grid, out var x0, out var x1, out var y0, out var y1, out var z0, out var z1);
            for (var z = z0; z <= z1; z++)
            {
                for (var y = y0; y <= y1; y++)
                {
                    for (var x = x0; x <= x1; x++)
                    {
                        foreach (var i in grid.Cell(x, y, z))
                            Visit(sweep, near, reach, bounds, colliders, layer, i, ref n);
                    }
                }
            }
            foreach (var i in grid.Always)
                Visit(sweep, near, reach, bounds, colliders, layer, i, ref n);
        }
        if (n == 0)
            return [];
        SortNearestFirst(n);
        var result = new RaycastHit[n];
        for (var i = 0; i < n; i++)
        {
            ref readonly var f = ref s_found[(int)(uint)s_keys[i]];
            result[i] = new RaycastHit(registry.OnLayer(f.Layer)[f.Index], f.Point, f.Normal, f.Distance);
        }
        return result;
    }

    /// <summary>Tests one collider of a layer against the cast and keeps its hit.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Visit(in Sweep sweep, in SweptBox near, float reach, ReadOnlySpan<PhysicsRegistry.Sphere> bounds, List<Collider> colliders,
        int layer, int i, ref int n)
    {
        ref readonly var bound = ref bounds[i];
        // The box test is cheap and turns most colliders away. A sphere collider's world sphere is at hand, so
        // its exact test follows and stays out of the collider object; other colliders pass the segment distance first.
        if (near.Misses(bound))
            return;
        var round = bound.IsShape && sweep.Shape != SweepShape.Box;
        if (!round && !MayTouch(sweep, reach, bound))
            return;
        var c = round ? null : colliders[i];
        var contact = round
            ? SphereCollider.CastRound(sweep, bound.Center, bound.Radius, out var t, out var normal)
            : c!.Cast(sweep, out t, out normal);
        switch (contact)
        {
            case Contact.Hit when t <= sweep.MaxDistance:
                var point = round ? SphereCollider.PointOn(bound.Center, bound.Radius, normal) : c!.ContactPoint(sweep, t, normal);
                Append(ref n, new Found(layer, i, point, normal, t), bound.EnableOrder);
                break;
            case Contact.Inside when sweep.Shape != SweepShape.Ray:
                Append(ref n, new Found(layer, i, Vector3.Zero, -sweep.Direction, 0f), bound.EnableOrder);
                break;
        }
    }

    /// <summary>
    /// Sorts the first <paramref name="n"/> keys by distance; equal distances keep the order the colliders were enabled in.
    /// </summary>
    /// <remarks>
    /// A key is the distance's bits above the hit's slot: distances are never negative, so their bits order as the
    /// values do, and plain integers sort much faster than hits under a comparer. Ties are rare and sorted apart.
    /// </remarks>
    private static void SortNearestFirst(int n)
    {
        var keys = s_keys.AsSpan(0, n);
        keys.Sort();
        for (var start = 0; start < n;)
        {
            var end = start + 1;
            while (end < n && keys[end] >> 32 == keys[start] >> 32)
                end++;
            if (end - start > 1)
                SortByEnableOrder(keys[start..end]);
            start = end;
        }
    }

    private static void SortByEnableOrder(Span<ulong> run)
    {
        if (run.Length > 16)
        {
            run.Sort(s_byEnableOrder);
            return;
        }
        for (var i = 1; i < run.Length; i++)
        {
            var key = run[i];
            var order = s_orders[(int)(uint)key];
            var j = i - 1;
            for (; j >= 0 && s_orders[(int)(uint)run[j]] > order; j--)
                run[j + 1] = run[j];
            run[j + 1] = key;
        }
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

    private static void Append(ref int n, in Found hit, long order)
    {
        if (n == s_keys.Length)
        {
            Array.Resize(ref s_keys, n * 2);
            Array.Resize(ref s_orders, n * 2);
            Array.Resize(ref s_found, n * 2);
        }
        s_found[n] = hit;
        s_orders[n] = order;
        // +0 and −0 are one distance; the bits of a non-negative float order as its value.
        var distance = hit.Distance == 0f ? 0u : BitConverter.SingleToUInt32Bits(hit.Distance);
        s_keys[n] = (ulong)distance << 32 | (uint)n;
        n++;
    }

    /// <summary>A hit before sorting: its collider by layer list and place, so the kept slots hold no object.</summary>
    private readonly record struct Found(int Layer, int Index, Vector3 Point, Vector3 Normal, float Distance);

    private static readonly Comparison<ulong> s_byEnableOrder = static (x, y) => s_orders[(int)(uint)x].CompareTo(s_orders[(int)(uint)y]);

    /// <summary>
    /// The axis-aligned box around everything a cast may touch: its swept segment grown by the shape's reach and the
    /// margin of <see cref="MayTouch"/>, a little wider still, so it never turns away a collider that test would let through.
    /// </summary>
    private readonly struct SweptBox
    {
        private const float Slack = 1f + 1e-4f;

        // x, y, z and an endless fourth lane, which never decides.
        private readonly Vector128<float> _lo;
        private readonly Vector128<float> _hi;
        private readonly Vector3 _low;
        private readonly Vector3 _high;

        public SweptBox(in Sweep sweep, float reach)
        {
            var o = sweep.Origin;
            var d = sweep.Direction;
            var far = sweep.MaxDistance;
            // An axis the cast does not move along stays put, also for an endless cast (0 × ∞ would be NaN).
            var end = new Vector3(d.X == 0f ? o.X : o.X + d.X * far, d.Y == 0f ? o.Y : o.Y + d.Y * far, d.Z == 0f ? o.Z : o.Z + d.Z * far);
            var grow = new Vector3(reach * Slack + 2e-3f);
            var lo = _low = Vector3.Min(o, end) - grow;
            var hi = _high = Vector3.Max(o, end) + grow;
            _lo = Vector128.Create(lo.X, lo.Y, lo.Z, float.NegativeInfinity);
            _hi = Vector128.Create(hi.X, hi.Y, hi.Z, float.PositiveInfinity);
        }

        /// <summary>The cells of a crowded layer's grid whose spheres may reach into the box.</summary>
        public void Cover(LayerGrid grid, out int x0, out int x1, out int y0, out int y1, out int z0, out int z1) =>
            grid.Cover(_low, _high, out x0, out x1, out y0, out y1, out z0, out z1);

        /// <summary>Whether the bounding sphere lies wholly outside the box; NaN and endless spheres never miss.</summary>
        public bool Misses(in PhysicsRegistry.Sphere bound)
        {
            // Centre and radius side by side are the four lanes; the radius lane meets the endless fourth bounds.
            var v = Vector128.LoadUnsafe(ref Unsafe.As<Vector3, float>(ref Unsafe.AsRef(in bound.Center)));
            var r = Vector128.Create(bound.Radius * Slack);
            return Vector128.LessThanAny(v + r, _lo) || Vector128.GreaterThanAny(v - r, _hi);
        }
    }
}

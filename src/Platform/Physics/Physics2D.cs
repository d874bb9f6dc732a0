using System.Numerics;

namespace Platform;

/// <summary>The 2D physics settings and the ray cast in the x-y plane against the enabled, active 2D colliders.</summary>
/// <remarks>Main thread only.</remarks>
public static class Physics2D
{
    public const int IgnoreRaycastLayer = 1 << 2;

    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;

    public const int AllLayers = ~0;

    /// <summary>Below this relative speed contacts do not bounce.</summary>
    public static float velocityThreshold { get; set; } = 1f;

    /// <summary>
    /// The nearest 2D collider on the ray within <paramref name="distance"/> whose layer is in the mask; a collider
    /// holding the origin is met at distance 0, at the origin, with the normal against the direction. A zero
    /// direction or a negative distance finds nothing.
    /// </summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        var sweep = Sweep.Ray(new Vector3(origin, 0f), new Vector3(direction, 0f), distance);
        if (!sweep.Valid)
            return default;
        Collider2D? found = null;
        var best = float.PositiveInfinity;
        var bestNormal = Vector3.Zero;
        foreach (var c in World.Current.Physics.Colliders2D)
        {
            if (!LayerMask.Includes(layerMask, c.gameObject.layer))
                continue;
            var contact = c.Cast(sweep.Origin, sweep.Direction, out var t, out var n);
            if (contact == Contact.Inside)
            {
                t = 0f;
                n = -sweep.Direction;
            }
            if (contact == Contact.None || t > sweep.MaxDistance || t >= best)
                continue;
            found = c;
            best = t;
            bestNormal = n;
        }
        if (found is null)
            return default;
        var point = origin + new Vector2(sweep.Direction.X, sweep.Direction.Y) * best;
        var fraction = float.IsFinite(distance) && distance > 0f ? best / distance : 0f;
        return new RaycastHit2D(found, point, new Vector2(bestNormal.X, bestNormal.Y), best, fraction);
    }
}

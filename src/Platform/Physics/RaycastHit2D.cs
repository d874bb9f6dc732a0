using System.Numerics;

namespace Platform;

/// <summary>The first 2D collider a ray met, or no collider for a miss.</summary>
public struct RaycastHit2D
{
    internal RaycastHit2D(Collider2D collider, Vector2 point, Vector2 normal, float distance, float fraction)
    {
        this.collider = collider;
        this.point = point;
        this.normal = normal;
        this.distance = distance;
        this.fraction = fraction;
    }

    public Collider2D? collider { get; }

    public Vector2 point { get; }

    public Vector2 normal { get; }

    public float distance { get; }

    /// <summary>The distance as a fraction of the ray's length (0 for an unbounded ray).</summary>
    public float fraction { get; }

    public Transform? transform => collider?.transform;

    /// <summary>True when the ray hit something.</summary>
    public static implicit operator bool(RaycastHit2D hit) => hit.collider is not null;
}

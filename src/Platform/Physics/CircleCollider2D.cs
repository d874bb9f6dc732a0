using System.Numerics;

namespace Platform;

/// <summary>A circle around the offset; under a non-uniform scale it takes the larger of x and y.</summary>
public sealed class CircleCollider2D : Collider2D
{
    public float radius { get; set; } = 0.5f;

    private float WorldRadius
    {
        get
        {
            var s = transform.lossyScale;
            return MathF.Abs(radius) * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        }
    }

    internal override Bounds ComputeBounds()
    {
        var d = WorldRadius * 2f;
        return new Bounds(WorldCenter, new Vector3(d, d, 0f));
    }

    // Centre and ray share z 0, so the sphere test is the circle test.
    internal override Contact Cast(Vector3 origin, Vector3 direction, out float distance, out Vector3 normal) =>
        Geometry.RaySphere(origin, direction, WorldCenter, WorldRadius, out distance, out normal);
}

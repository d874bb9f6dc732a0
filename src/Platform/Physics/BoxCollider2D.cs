using System.Numerics;

namespace Platform;

/// <summary>A rectangle of a size around the offset, turned and scaled with its object in the plane.</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 size { get; set; } = Vector2.One;

    private Vector3 WorldHalf
    {
        get
        {
            var s = transform.lossyScale;
            return new Vector3(MathF.Abs(size.X * s.X) * 0.5f, MathF.Abs(size.Y * s.Y) * 0.5f, 0f);
        }
    }

    internal override Bounds ComputeBounds() => new(WorldCenter, Geometry.WorldExtents(PlaneRotation, WorldHalf) * 2f);

    // Unbounded in z, so the plane's ray (z 0) only meets its x-y outline.
    internal override Contact Cast(Vector3 origin, Vector3 direction, out float distance, out Vector3 normal) =>
        Geometry.RayBox(origin, direction, WorldCenter, PlaneRotation, WorldHalf with { Z = float.PositiveInfinity }, out distance, out normal);
}

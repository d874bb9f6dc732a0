/*
 * Keeps a box's local centre and size and answers each query by passing the world centre, rotation
 * and half size to OrientedBox; both setters go through Reshape, which raises
 * Transform.PoseVersion so that kept world shapes are rebuilt.
 */
using System.Numerics;

namespace Platform;

/// <summary>A box of a local centre and size, turned with its transform and scaled by its scale.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;

    public Vector3 center
    {
        get => _center;
        set => Reshape(ref _center, value);
    }

    private Vector3 _size = Vector3.One;

    public Vector3 size
    {
        get => _size;
        set => Reshape(ref _size, value);
    }

    internal Vector3 WorldCenter => transform.TransformPoint(center);

    /// <summary>
    /// The absolute value keeps half sizes from going negative under a mirrored scale or negative
    /// size: size 2 at scale -3 gives 3.
    /// </summary>
    internal Vector3 WorldHalf => Vector3.Abs(size * transform.lossyScale) * 0.5f;

    internal override Bounds ComputeBounds() => OrientedBox.Bounds(WorldCenter, transform.rotation, WorldHalf);

    internal override Contact Cast(in Sweep sweep, out float distance, out Vector3 normal) =>
        OrientedBox.Cast(sweep, WorldCenter, transform.rotation, WorldHalf, out distance, out normal);

    public override Vector3 ClosestPoint(Vector3 position) => OrientedBox.ClosestPoint(position, WorldCenter, transform.rotation, WorldHalf);

    internal override bool Overlaps(Vector3 point, float radius) => OrientedBox.Overlaps(point, radius, WorldCenter, transform.rotation, WorldHalf);
}

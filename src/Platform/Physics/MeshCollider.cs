using System.Numerics;

namespace Platform;

/// <summary>
/// A collider of a mesh. Casts and overlaps meet the box around the mesh's vertices (turned with the transform
/// and scaled by its scale), not its triangles: the desktop's queries need no more than that, and a flat or
/// concave mesh reports hits anywhere inside its box. Without a mesh it is met nowhere.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? _sharedMesh;

    public Mesh? sharedMesh
    {
        get => _sharedMesh;
        set => Reshape(ref _sharedMesh, value);
    }

    /// <summary>Kept for the scripts; casts treat every mesh as its box either way.</summary>
    public bool convex { get; set; }

    private bool HasShape => _sharedMesh is { } m && m.IsAlive && m.vertexCount > 0;

    private Vector3 WorldCenter => transform.TransformPoint(_sharedMesh!.bounds.center);

    private Vector3 WorldHalf => Vector3.Abs(_sharedMesh!.bounds.size * transform.lossyScale) * 0.5f;

    internal override Bounds ComputeBounds() =>
        HasShape ? OrientedBox.Bounds(WorldCenter, transform.rotation, WorldHalf) : new Bounds(transform.position, Vector3.Zero);

    internal override Contact Cast(in Sweep sweep, out float distance, out Vector3 normal)
    {
        if (HasShape)
            return OrientedBox.Cast(sweep, WorldCenter, transform.rotation, WorldHalf, out distance, out normal);
        distance = 0f;
        normal = default;
        return Contact.None;
    }

    public override Vector3 ClosestPoint(Vector3 position) =>
        HasShape ? OrientedBox.ClosestPoint(position, WorldCenter, transform.rotation, WorldHalf) : transform.position;

    internal override bool Overlaps(Vector3 point, float radius) =>
        HasShape && OrientedBox.Overlaps(point, radius, WorldCenter, transform.rotation, WorldHalf);
}

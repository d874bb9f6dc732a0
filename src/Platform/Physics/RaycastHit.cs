using System.Numerics;

namespace Platform;

/// <summary>Where a cast met a collider: the contact point, the collider's surface normal there and the distance travelled.</summary>
public struct RaycastHit
{
    internal RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        this.collider = collider;
        this.point = point;
        this.normal = normal;
        this.distance = distance;
    }

    public Collider? collider { get; }

    public Vector3 point { get; }

    public Vector3 normal { get; }

    public float distance { get; }

    public Transform? transform => collider?.transform;
}

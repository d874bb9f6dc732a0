using System.Numerics;
using Platform;

namespace VantorLib;

/// <summary>The engine's physics casts in the forms the scripts call; what a form leaves out takes the engine's default.</summary>
/// <remarks>Main thread only.</remarks>
public static class Physics
{
    public static RaycastHit[] BoxCastAll(Vector3 center, Vector3 halfExtents, Vector3 direction, Quaternion orientation, float maxDistance, int layerMask) =>
        Platform.Physics.BoxCastAll(center, halfExtents, direction, orientation, maxDistance, layerMask);

    public static RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask) =>
        Platform.Physics.SphereCastAll(origin, radius, direction, maxDistance, layerMask);

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask) =>
        Platform.Physics.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask);

    /// <summary>Without a distance or mask: unbounded, every layer but "Ignore Raycast".</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit) => Platform.Physics.Raycast(ray, out hit);

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance) => Platform.Physics.Raycast(ray, out hit, maxDistance);

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance, int layerMask) =>
        Platform.Physics.Raycast(ray, out hit, maxDistance, layerMask);

    /// <summary>The first 2D collider on the unbounded ray, on every layer but "Ignore Raycast".</summary>
    public static RaycastHit2D RayCast2D(Vector2 origin, Vector2 direction) => Physics2D.Raycast(origin, direction);

    public static bool CheckSphere(Vector3 position, float radius, int layerMask) =>
        Platform.Physics.CheckSphere(position, radius, layerMask);
}

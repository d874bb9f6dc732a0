/*
 * Maps screen points onto a rectangle's plane and back. A point becomes a ray, the ray is cut with
 * the plane through the rectangle's position, and the hit is taken into local space, where it can
 * be compared with the rectangle's edges. The hit tests build on each other in that order, and a
 * miss at the first step makes all of them return false.
 */
using System.Numerics;

namespace Platform;

/// <summary>Conversions between screen points and rectangle transforms.</summary>
public static class RectTransformUtility
{
    /// <summary>
    /// The point of the rectangle's plane under a screen point, in the rectangle's local space.
    /// <paramref name="camera"/> is null for overlay canvases, whose world space is screen pixels.
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector2 localPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        localPoint = default;
        if (!ScreenPointToWorldPointInRectangle(rect, screenPoint, camera, out var world))
            return false;
        var local = rect.InverseTransformPoint(world);
        localPoint = new Vector2(local.X, local.Y);
        return true;
    }

    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector3 worldPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        // Without a camera the ray starts at z -1000 and runs along +Z, so an unrotated rectangle
        // at z 0 is hit at t = 1000 with x and y unchanged.
        var ray = camera is null
            ? new Ray(new Vector3(screenPoint, -1000f), Vector3.UnitZ)
            : camera.ScreenPointToRay(new Vector3(screenPoint, 0f));
        var normal = rect.forward;
        var denominator = Vector3.Dot(normal, ray.direction);
        worldPoint = default;
        // A ray parallel to the plane has no single hit, and dividing by a denominator near 0
        // would blow up t.
        if (MathF.Abs(denominator) < 1e-6f)
            return false;
        var t = Vector3.Dot(rect.position - ray.origin, normal) / denominator;
        worldPoint = ray.GetPoint(t);
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? camera = null)
    {
        if (!ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out var local))
            return false;
        var r = rect.rect;
        // Points exactly on an edge count as inside.
        return local.X >= r.xMin && local.X <= r.xMax && local.Y >= r.yMin && local.Y <= r.yMax;
    }

    public static Vector2 WorldToScreenPoint(Camera? camera, Vector3 worldPoint) =>
        camera is null ? new Vector2(worldPoint.X, worldPoint.Y) : ToVector2(camera.WorldToScreenPoint(worldPoint));

    private static Vector2 ToVector2(Vector3 v) => new(v.X, v.Y);
}

using System.Numerics;
using Platform;

namespace VantorLib;

/// <summary>The engine's screen-to-rectangle conversion in the form the scripts call.</summary>
/// <remarks>Main thread only.</remarks>
public static class RectTransformUtility
{
    /// <summary>
    /// The screen point in the rectangle's local plane, z 0; null (nil in Lua) when the point's ray misses that plane.
    /// Points outside the rectangle convert too, to local coordinates beyond its edges.
    /// </summary>
    /// <param name="rect">The rectangle.</param>
    /// <param name="screenPoint">The point in screen pixels.</param>
    /// <param name="camera">The canvas camera; null for an overlay canvas.</param>
    public static Vector3? ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera) =>
        Platform.RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out var local)
            ? new Vector3(local, 0f)
            : null;
}

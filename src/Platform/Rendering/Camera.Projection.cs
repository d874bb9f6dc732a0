using System.Numerics;

namespace Platform;

public sealed partial class Camera
{
    /// <summary>
    /// World space to the clip space of the camera's whole target (row vectors, x right, y up): the projection
    /// <see cref="WorldToScreenPoint"/> uses, placed in <see cref="pixelRect"/>, with depth from the near plane
    /// (−1) to the far plane (1).
    /// </summary>
    internal Matrix4x4 WorldToTargetClip
    {
        get
        {
            var (w, h) = TargetSize;
            return WorldToCamera * ViewToClip * PixelRectToTarget(pixelRect, w, h);
        }
    }

    private Matrix4x4 ViewToClip
    {
        get
        {
            var n = nearClipPlane;
            var f = farClipPlane;
            var range = f - n == 0f ? 1f : f - n;
            if (orthographic)
            {
                var e = Extent(1f);
                return new Matrix4x4(
                    e.X == 0f ? 0f : 1f / e.X, 0f, 0f, 0f,
                    0f, e.Y == 0f ? 0f : 1f / e.Y, 0f, 0f,
                    0f, 0f, 2f / range, 0f,
                    0f, 0f, -(f + n) / range, 1f);
            }
            // Extent(1) is the half size of the view at distance 1; x and y divide by the distance through w.
            var unit = Extent(1f);
            return new Matrix4x4(
                unit.X == 0f ? 0f : 1f / unit.X, 0f, 0f, 0f,
                0f, unit.Y == 0f ? 0f : 1f / unit.Y, 0f, 0f,
                0f, 0f, (f + n) / range, 1f,
                0f, 0f, -2f * f * n / range, 0f);
        }
    }

    /// <summary>The camera's normalised coordinates to the target's, in clip space (x and y shift with w).</summary>
    private static Matrix4x4 PixelRectToTarget(Rect r, int width, int height)
    {
        if (width <= 0 || height <= 0)
            return Matrix4x4.Identity;
        var sx = r.width / width;
        var sy = r.height / height;
        var bx = (2f * r.x + r.width) / width - 1f;
        var by = (2f * r.y + r.height) / height - 1f;
        return new Matrix4x4(
            sx, 0f, 0f, 0f,
            0f, sy, 0f, 0f,
            0f, 0f, 1f, 0f,
            bx, by, 0f, 1f);
    }
}

using System.Numerics;
using Platform;
using Platform.UI;

namespace VantorLib.UI;

/// <summary>
/// An image whose mesh is bent by four corner offsets: every vertex moves by the bilinear mix of
/// the offsets at its place in the rectangle (clamped to the rectangle, so vertices outside take
/// the nearest edge's offset).
/// </summary>
public class SkewImage : Image
{
    private Vector3 offsetLeftBottom;
    private Vector3 offsetRightBottom;
    private Vector3 offsetLeftTop;
    private Vector3 offsetRightTop;

    /// <summary>The rectangle at the last mesh build.</summary>
    protected Rect rect;

    public Vector3 OffsetLeftBottom
    {
        get => offsetLeftBottom;
        set
        {
            offsetLeftBottom = value;
            SetAllDirty();
        }
    }

    public Vector3 OffsetRightBottom
    {
        get => offsetRightBottom;
        set
        {
            offsetRightBottom = value;
            SetAllDirty();
        }
    }

    public Vector3 OffsetLeftTop
    {
        get => offsetLeftTop;
        set
        {
            offsetLeftTop = value;
            SetAllDirty();
        }
    }

    public Vector3 OffsetRightTop
    {
        get => offsetRightTop;
        set
        {
            offsetRightTop = value;
            SetAllDirty();
        }
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        base.OnPopulateMesh(vh);
        rect = rectTransform.rect;
        var vertex = default(UIVertex);
        for (var i = 0; i < vh.currentVertCount; i++)
        {
            vh.PopulateUIVertex(ref vertex, i);
            vertex.position += OffsetAt(vertex.position);
            vh.SetUIVertex(vertex, i);
        }
    }

    /// <summary>The offset of a point, from its place in <see cref="rect"/> clamped to the rectangle: no extrapolation outside it.</summary>
    internal Vector3 OffsetAt(Vector3 p)
    {
        var tx = rect.width != 0f ? Math.Clamp((p.X - rect.xMin) / rect.width, 0f, 1f) : 0f;
        var ty = rect.height != 0f ? Math.Clamp((p.Y - rect.yMin) / rect.height, 0f, 1f) : 0f;
        var left = Vector3.Lerp(offsetLeftBottom, offsetLeftTop, ty);
        var right = Vector3.Lerp(offsetRightBottom, offsetRightTop, ty);
        return Vector3.Lerp(left, right, tx);
    }
}

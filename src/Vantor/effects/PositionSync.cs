using System.Numerics;
using Platform;

namespace VantorLib.Effects;

/// <summary>
/// Pins an interface element over a world point: each late update it sits where <see cref="target"/>'s
/// position plus <see cref="offset"/> shows through <see cref="targetCamera"/>, in the space of <see cref="uiPanel"/>;
/// with a <see cref="clamp"/> area it is drawn back softly towards the area, never more than <see cref="overClamp"/> beyond an edge.
/// </summary>
/// <remarks>Does nothing without <see cref="uiPanel"/> or a camera. The clamp area is taken once, when it starts.</remarks>
public class PositionSync : MonoBehaviour
{
    public Transform? target;
    public Camera? targetCamera;
    public RectTransform? uiPanel;
    public Vector3 offset;
    public RectTransform? clamp;
    public float overClamp = 50f;
    protected Rect rect;
    protected Vector3 result_3;

    protected override System.Collections.IEnumerator? Start()
    {
        if (targetCamera == null)
            targetCamera = Camera.main;
        if (clamp != null)
            rect = ClampArea(clamp);
        return null;
    }

    // The clamp's corners about its pivot, through world space into the space of this element's parent.
    private Rect ClampArea(RectTransform area)
    {
        var r = area.rect;
        var lowerLeft = area.TransformPoint(new Vector3(r.xMin, r.yMin, 0f));
        var upperRight = area.TransformPoint(new Vector3(r.xMax, r.yMax, 0f));
        if (transform.parent is { } parent)
        {
            lowerLeft = parent.InverseTransformPoint(lowerLeft);
            upperRight = parent.InverseTransformPoint(upperRight);
        }
        return new Rect(lowerLeft.X, lowerLeft.Y, upperRight.X - lowerLeft.X, upperRight.Y - lowerLeft.Y);
    }

    protected override void LateUpdate() => Sync();

    /// <summary>Places the element now.</summary>
    public void Sync()
    {
        if (uiPanel == null || targetCamera == null)
            return;
        var p = target != null ? target.position + offset : offset;
        SyncPosition(p, targetCamera, uiPanel, out result_3);
        if (clamp != null)
        {
            result_3.X = MathUtil.convergence(MathUtil.convergence(result_3.X, rect.xMin, rect.xMin - overClamp), rect.xMax, rect.xMax + overClamp);
            result_3.Y = MathUtil.convergence(MathUtil.convergence(result_3.Y, rect.yMin, rect.yMin - overClamp), rect.yMax, rect.yMax + overClamp);
        }
        transform.localPosition = result_3;
    }

    /// <summary>
    /// Where the world point shows on the panel, in the panel's local space about its pivot: the camera's
    /// screen point divided by H / h (H the camera's pixel height, h the panel's height), since the panel
    /// is scaled to the screen's height.
    /// </summary>
    public static void SyncPosition(Vector3 pos, Camera cam, RectTransform uiPanel, out Vector3 result)
    {
        ArgumentNullException.ThrowIfNull(cam);
        ArgumentNullException.ThrowIfNull(uiPanel);
        var s = cam.WorldToScreenPoint(pos);
        var r = uiPanel.rect;
        var pivot = uiPanel.pivot;
        var scale = cam.pixelHeight / r.height;
        result = new Vector3(s.X / scale - r.width * pivot.X, s.Y / scale - r.height * pivot.Y, 0f);
    }
}

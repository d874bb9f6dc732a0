/*
 * Answers a pointer query on one canvas with at most one hit. Raycast turns the pointer position
 * into viewport coordinates, stops early outside the view, and asks PickTopmost for a single
 * graphic, which must then face the camera and lie in front of it before a result is appended.
 * Awake has to find the canvas first, since a query without one appends nothing.
 */
using System.Numerics;
using Platform;
using Platform.EventSystems;
using Platform.UI;

namespace VantorLib;

/// <summary>
/// A canvas raycaster that reports only the topmost graphic under the pointer: the deepest counted graphic is
/// picked first, so when it fails the reversed or distance test nothing is reported even where a lower
/// graphic would pass. Blocking objects are not tested. The desktop has one display, so the display tests
/// always pass.
/// </summary>
public class BetterRaycaster : GraphicRaycaster
{
    public Camera? TargetCamera;

    private Canvas? _canvas;

    /// <summary>
    /// Scratch list for PickTopmost, which empties it before and after use: no graphic is kept
    /// between queries and no new list is made for each.
    /// </summary>
    private readonly List<Graphic> m_RaycastResults = new();

    protected override void Awake() => _canvas = gameObject.GetComponent<Canvas>();

    /// <summary><see cref="TargetCamera"/> while it lives; otherwise the canvas's camera, which is then kept as the target.</summary>
    public override Camera? eventCamera
    {
        get
        {
            // A destroyed camera can still be a non-null reference, hence the second test. While
            // the kept camera lives, a later change of the base camera goes unseen.
            if (TargetCamera is not null && TargetCamera.IsAlive)
                return TargetCamera;
            TargetCamera = base.eventCamera;
            return TargetCamera;
        }
    }

    public override void Raycast(PointerEventData eventData, List<RaycastResult> resultAppendList)
    {
        var canvas = _canvas;
        if (eventData.dragging || canvas is null || !canvas.IsAlive)
            return;
        var graphics = GraphicRegistry.GetGraphicsForCanvas(canvas);
        if (graphics.Count == 0)
            return;
        var overlay = canvas.renderMode == RenderMode.ScreenSpaceOverlay;
        // A null camera carries through the rest of the method: the viewport comes from the screen
        // size, the facing test uses +Z, and the distance stays 0.
        var camera = overlay ? null : eventCamera;
        var position = eventData.position;
        Vector2 viewport;
        if (camera is null)
        {
            viewport = new Vector2(position.X / Screen.width, position.Y / Screen.height);
        }
        else
        {
            var r = camera.pixelRect;
            // With a pixelRect starting at x 100 and 800 wide, a pointer at 500 gives 0.5, while
            // one at 50 gives -0.0625 and is rejected below. Both edges, 0 and 1, count as inside.
            viewport = new Vector2((position.X - r.x) / r.width, (position.Y - r.y) / r.height);
        }
        if (viewport.X < 0f || viewport.X > 1f || viewport.Y < 0f || viewport.Y > 1f)
            return;
        var ray = camera?.ScreenPointToRay(new Vector3(position, 0f));

        var top = PickTopmost(graphics, position, camera);
        if (top is null)
            return;
        var graphicForward = top.transform.forward;
        if (ignoreReversedGraphics)
        {
            var cameraForward = camera?.transform.forward ?? Vector3.UnitZ;
            // Zero means the graphic is seen edge-on, which is rejected together with those facing
            // away.
            if (Vector3.Dot(cameraForward, graphicForward) <= 0f)
                return;
        }
        var distance = 0f;
        if (camera is not null && ray is { } r2)
        {
            // Solves for the point where the ray meets the graphic's plane. For a camera at the
            // origin, a graphic at z 5 and both directions +Z, it is 5 / 1 = 5. A ray parallel to
            // the plane divides by zero; the negated comparison below also rejects the NaN that
            // can result.
            distance = Vector3.Dot(graphicForward, top.transform.position - camera.transform.position) / Vector3.Dot(graphicForward, r2.direction);
            if (distance < 0f || !(distance < float.MaxValue))
                return;
        }
        resultAppendList.Add(new RaycastResult
        {
            gameObject = top.gameObject,
            module = this,
            distance = distance,
            screenPosition = position,
            index = resultAppendList.Count,
            depth = top.depth,
            sortingLayer = canvas.sortingLayerID,
            sortingOrder = canvas.sortingOrder,
            worldPosition = Vector3.Zero,
            worldNormal = Vector3.Zero,
            displayIndex = 0,
            eventCamera = camera,
        });
    }

    private Graphic? PickTopmost(IReadOnlyList<Graphic> graphics, Vector2 position, Camera? camera)
    {
        m_RaycastResults.Clear();
        for (var i = 0; i < graphics.Count; i++)
        {
            var g = graphics[i];
            // The cheap flags go first, then the rectangle, and the graphic's own Raycast runs
            // last, only for those still left.
            if (g.depth == -1 || !g.raycastTarget || g.canvasRenderer.cull)
                continue;
            if (!Platform.RectTransformUtility.RectangleContainsScreenPoint(g.rectTransform, position, camera))
                continue;
            // Depth is judged at the transform's position alone, not at the point under the
            // pointer.
            if (camera is not null && camera.WorldToScreenPoint(g.rectTransform.position).Z > camera.farClipPlane)
                continue;
            if (g.Raycast(position, camera))
                m_RaycastResults.Add(g);
        }
        Graphic? top = null;
        for (var i = 0; i < m_RaycastResults.Count; i++)
        {
            // The strict comparison keeps the earlier graphic on a tie: of depths 3, 7, 7 the
            // first 7 wins.
            if (top is null || m_RaycastResults[i].depth > top.depth)
                top = m_RaycastResults[i];
        }
        m_RaycastResults.Clear();
        return top;
    }
}

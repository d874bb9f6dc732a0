using Platform.EventSystems;
using Platform.UI;

namespace Platform;

/// <summary>
/// Draws the canvases and raycasts their graphics. Camera canvases draw after their camera's
/// scene objects, world canvases with every camera that sees their layer, and overlay canvases
/// last; within each group by sorting layer and order, and inside a canvas in hierarchy order.
/// </summary>
internal static class CanvasPass
{
    private static readonly Comparison<Canvas> s_bySorting = static (a, b) =>
    {
        var c = a.sortingLayerID.CompareTo(b.sortingLayerID);
        return c != 0 ? c : a.sortingOrder.CompareTo(b.sortingOrder);
    };

    private static readonly Comparison<Camera> s_byDepth = static (a, b) => a.depth.CompareTo(b.depth);

    private static readonly List<Canvas> s_canvases = new();
    private static readonly List<Camera> s_cameras = new();
    private static readonly UIDrawContext s_context = new();
    private static int s_depth;

    public static void BeginFrame() => s_depth = 0;

    /// <summary>The root canvases a camera draws (null: the overlay group), in drawing order.</summary>
    private static void Collect(World world, Camera? camera, List<Canvas> into)
    {
        into.Clear();
        foreach (var c in world.UI.Canvases)
        {
            if (!c.isActiveAndEnabled || !c.isRootCanvas)
                continue;
            var belongs = c.renderMode switch
            {
                RenderMode.ScreenSpaceCamera => ReferenceEquals(c.EventCamera, camera),
                RenderMode.WorldSpace => camera is not null && (camera.cullingMask & (1 << (c.gameObject.layer & 31))) != 0,
                _ => camera is null,
            };
            if (belongs)
                into.Add(c);
        }
        into.Sort(s_bySorting);
    }

    public static void Draw(World world, Camera? camera, IRenderer renderer, float targetHeight)
    {
        Collect(world, camera, s_canvases);
        if (s_canvases.Count == 0)
            return;
        var context = s_context;
        context.Renderer = renderer;
        context.Camera = camera;
        context.TargetHeight = targetHeight;
        foreach (var canvas in s_canvases)
        {
            canvas.UpdateRootTransform();
            DrawTree(canvas.transform, 1f, context);
        }
    }

    private static void DrawTree(Transform t, float alpha, UIDrawContext context)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy)
            return;
        alpha = GroupAlpha(go, alpha);
        var components = go.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic g || !g.isActiveAndEnabled)
                continue;
            var cr = g.canvasRenderer;
            cr.absoluteDepth = s_depth++;
            if (cr.cull || alpha <= 0f)
                continue;
            try
            {
                var tint = cr.GetColor();
                g.DrawTo(context, tint with { a = tint.a * alpha });
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
        for (var i = 0; i < t.childCount; i++)
            DrawTree(t.GetChild(i), alpha, context);
    }

    private static float GroupAlpha(GameObject go, float alpha)
    {
        var group = go.GetComponent<CanvasGroup>();
        if (group is null || !group.isActiveAndEnabled)
            return alpha;
        return group.ignoreParentGroups ? group.alpha : alpha * group.alpha;
    }

    /// <summary>Adds every raycast target under the screen point, topmost first.</summary>
    public static void Raycast(World world, System.Numerics.Vector2 screenPoint, List<RaycastResult> results)
    {
        var start = results.Count;
        var order = 0;
        s_cameras.Clear();
        foreach (var cam in world.Rendering.Cameras)
        {
            if (cam.isActiveAndEnabled)
                s_cameras.Add(cam);
        }
        s_cameras.Sort(s_byDepth);
        foreach (var cam in s_cameras)
        {
            Collect(world, cam, s_canvases);
            foreach (var canvas in s_canvases)
                RaycastCanvas(canvas, cam, screenPoint, results, ref order);
        }
        Collect(world, null, s_canvases);
        foreach (var canvas in s_canvases)
            RaycastCanvas(canvas, null, screenPoint, results, ref order);
        results.Reverse(start, results.Count - start);
    }

    private static void RaycastCanvas(Canvas canvas, Camera? camera, System.Numerics.Vector2 point, List<RaycastResult> results, ref int order)
    {
        canvas.UpdateRootTransform();
        RaycastTree(canvas.transform, canvas, camera, point, true, results, ref order);
    }

    private static void RaycastTree(Transform t, Canvas canvas, Camera? camera, System.Numerics.Vector2 point, bool blocks, List<RaycastResult> results, ref int order)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy)
            return;
        var group = go.GetComponent<CanvasGroup>();
        if (group is not null && group.isActiveAndEnabled)
            blocks = (group.ignoreParentGroups || blocks) && group.blocksRaycasts;
        var components = go.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic g || !g.isActiveAndEnabled)
                continue;
            order++;
            if (!blocks || !g.raycastTarget)
                continue;
            bool hit;
            try
            {
                hit = RectTransformUtility.RectangleContainsScreenPoint(g.rectTransform, point, camera) && g.Raycast(point, camera);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
                hit = false;
            }
            if (hit)
            {
                RectTransformUtility.ScreenPointToWorldPointInRectangle(g.rectTransform, point, camera, out var world);
                results.Add(new RaycastResult
                {
                    gameObject = go,
                    screenPosition = point,
                    worldPosition = world,
                    depth = order,
                    sortingOrder = canvas.sortingOrder,
                    eventCamera = camera,
                });
            }
        }
        for (var i = 0; i < t.childCount; i++)
            RaycastTree(t.GetChild(i), canvas, camera, point, blocks, results, ref order);
    }
}

using System.Numerics;
using Platform.EventSystems;
using Platform.UI;

namespace Platform;

/// <summary>
/// Draws the canvases and raycasts their graphics. Camera canvases draw after their camera's
/// scene objects, world canvases with every camera that sees their layer, and overlay canvases
/// last. Within each group the root canvases and the nested canvases with override sorting each
/// take their own place, by sorting layer place and order; inside one of them graphics follow
/// the hierarchy, leaving out the subtrees of nested override canvases, which draw in their own place.
/// </summary>
internal static class CanvasPass
{
    private static readonly List<Canvas> s_canvases = new();
    private static readonly List<Camera> s_cameras = new();
    private static PointerEventData? s_pointer;
    private static PointerEventData? s_scratchPointer;

    // Raycasts asked for a bare screen point hand the raycasters one reused pointer.
    private static PointerEventData ScratchPointer()
    {
        var events = World.Current.Events;
        if (s_scratchPointer is null || s_scratchPointer.eventSystem != events)
            s_scratchPointer = new PointerEventData(events);
        return s_scratchPointer;
    }
    private static readonly UIDrawContext s_context = new();
    private static readonly Comparison<Camera> s_byDepth = static (a, b) => a.depth.CompareTo(b.depth);
    private static readonly Vector3[] s_corners = new Vector3[4];
    private static Entry[] s_entries = new Entry[16];

    private struct Entry
    {
        public Canvas Canvas;
        public int Place;
        public int Order;
        public int Nested;
        public int Sequence;
    }

    private sealed class EntryComparer : IComparer<Entry>
    {
        public static readonly EntryComparer Instance = new();

        // Sorting under a comparer object wraps its Compare in a new delegate on every sort; this one is made once.
        public static readonly Comparison<Entry> Comparison = Instance.Compare;

        public int Compare(Entry a, Entry b)
        {
            var c = a.Place.CompareTo(b.Place);
            if (c != 0)
                return c;
            c = a.Order.CompareTo(b.Order);
            if (c != 0)
                return c;
            // On a tie a nested canvas draws over the root canvases; otherwise the order they became active in.
            c = a.Nested.CompareTo(b.Nested);
            return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
        }
    }

    public static void BeginFrame(World world) => world.UI.DrawDepth = 0;

    /// <summary>
    /// The canvases a camera draws (null: the overlay group) in drawing order: root canvases and
    /// nested canvases with override sorting, each under the group of its root canvas.
    /// </summary>
    private static void Collect(World world, Camera? camera, List<Canvas> into)
    {
        into.Clear();
        var canvases = world.UI.Canvases;
        var count = 0;
        for (var i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.isActiveAndEnabled)
                continue;
            var root = c.rootCanvas;
            var nested = !ReferenceEquals(root, c);
            if (nested && !c.overrideSorting)
                continue;
            var belongs = root.renderMode switch
            {
                RenderMode.ScreenSpaceCamera => ReferenceEquals(root.EventCamera, camera),
                RenderMode.WorldSpace => camera is not null && (camera.cullingMask & (1 << (root.gameObject.layer & 31))) != 0,
                _ => camera is null,
            };
            if (!belongs)
                continue;
            if (count == s_entries.Length)
                Array.Resize(ref s_entries, count * 2);
            s_entries[count++] = new Entry
            {
                Canvas = c,
                Place = SortingLayer.GetLayerValueFromID(c.sortingLayerID),
                Order = c.sortingOrder,
                Nested = nested ? 1 : 0,
                Sequence = i,
            };
        }
        s_entries.AsSpan(0, count).Sort(EntryComparer.Comparison);
        for (var i = 0; i < count; i++)
        {
            into.Add(s_entries[i].Canvas);
            s_entries[i].Canvas = null!;
        }
    }

    /// <summary>Whether the object starts a nested canvas with its own place in the drawing order.</summary>
    private static bool StartsOwnPlace(GameObject go)
    {
        var c = go.GetComponent<Canvas>();
        return c is not null && c.overrideSorting && c.isActiveAndEnabled && !c.isRootCanvas;
    }

    public static void Draw(World world, Camera? camera, IRenderer renderer, float targetHeight)
    {
        Collect(world, camera, s_canvases);
        if (s_canvases.Count == 0)
            return;
        var context = s_context;
        context.UI = world.UI;
        context.Renderer = renderer;
        context.Camera = camera;
        context.TargetHeight = targetHeight;
        foreach (var canvas in s_canvases)
        {
            canvas.UpdateRootTransform();
            context.Clip = null;
            DrawTree(canvas.transform, AlphaAbove(canvas.transform.parent), context, true);
        }
    }

    /// <summary>The axis-aligned bounds of a rectangle in the target's pixels.</summary>
    private static Rect PixelBounds(RectTransform rect, UIDrawContext context)
    {
        rect.GetWorldCorners(s_corners);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var corner in s_corners)
        {
            var p = context.Project(corner);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        var x0 = MathF.Max(a.xMin, b.xMin);
        var y0 = MathF.Max(a.yMin, b.yMin);
        var x1 = MathF.Max(x0, MathF.Min(a.xMax, b.xMax));
        var y1 = MathF.Max(y0, MathF.Min(a.yMax, b.yMax));
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    private static bool Overlaps(Rect a, Rect b) => a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;

    private static RectMask2D? ActiveMask(GameObject go)
    {
        var mask = go.GetComponent<RectMask2D>();
        return mask is not null && mask.isActiveAndEnabled ? mask : null;
    }

    private static void DrawTree(Transform t, float alpha, UIDrawContext context, bool entry)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy || (!entry && StartsOwnPlace(go)))
            return;
        alpha = GroupAlpha(go, alpha);
        var outer = context.Clip;
        var mask = ActiveMask(go);
        if (mask is not null)
        {
            var bounds = PixelBounds(mask.rectTransform, context);
            context.Clip = outer is { } o ? Intersect(o, bounds) : bounds;
            context.Renderer.SetClip(context.Clip);
        }
        var components = go.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic g || !g.isActiveAndEnabled)
                continue;
            var cr = g.canvasRenderer;
            cr.absoluteDepth = context.UI.DrawDepth++;
            if (cr.cull || alpha <= 0f)
                continue;
            // A graphic wholly outside the clip costs no mesh; one across its edge is cut by the renderer.
            if (context.Clip is { } clip && !Overlaps(clip, PixelBounds(g.rectTransform, context)))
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
            DrawTree(t.GetChild(i), alpha, context, false);
        if (mask is not null)
        {
            context.Clip = outer;
            context.Renderer.SetClip(outer);
        }
    }

    /// <summary>The alpha the canvas groups above a nested canvas give it (1 above a root canvas).</summary>
    private static float AlphaAbove(Transform? t) => t is null ? 1f : GroupAlpha(t.gameObject, AlphaAbove(t.parent));

    private static float GroupAlpha(GameObject go, float alpha)
    {
        var group = go.GetComponent<CanvasGroup>();
        if (group is null || !group.isActiveAndEnabled)
            return alpha;
        return group.ignoreParentGroups ? group.alpha : alpha * group.alpha;
    }

    private static bool GroupBlocks(GameObject go, bool blocks)
    {
        var group = go.GetComponent<CanvasGroup>();
        if (group is not null && group.isActiveAndEnabled)
            blocks = (group.ignoreParentGroups || blocks) && group.blocksRaycasts;
        return blocks;
    }

    private static bool BlocksAbove(Transform? t) => t is null || GroupBlocks(t.gameObject, BlocksAbove(t.parent));

    /// <summary>Adds every raycast target under the screen point, topmost first.</summary>
    public static void Raycast(World world, Vector2 screenPoint, List<RaycastResult> results) => Raycast(world, screenPoint, null, results);

    /// <summary>Adds every raycast target under the pointer, topmost first; raycasters of their own answer for their canvases.</summary>
    public static void Raycast(World world, Vector2 screenPoint, PointerEventData? pointer, List<RaycastResult> results)
    {
        s_pointer = pointer;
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
        s_pointer = null;
        results.Reverse(start, results.Count - start);
    }

    private static void RaycastCanvas(Canvas canvas, Camera? camera, Vector2 point, List<RaycastResult> results, ref int order)
    {
        // A canvas without a raycaster takes hits; one whose raycaster is off takes none.
        var raycaster = canvas.gameObject.GetComponent<GraphicRaycaster>();
        if (raycaster is not null && !raycaster.isActiveAndEnabled)
            return;
        if (raycaster is not null && raycaster.OverridesRaycast)
        {
            var data = s_pointer ?? ScratchPointer();
            var saved = data.position;
            data.position = point;
            raycaster.Raycast(data, results);
            data.position = saved;
            return;
        }
        canvas.UpdateRootTransform();
        RaycastTree(canvas.transform, canvas, camera, point, BlocksAbove(canvas.transform.parent), MaskedAbove(canvas.transform.parent, point, camera), true, results, ref order);
    }

    /// <summary>Whether a mask above a nested canvas leaves the point outside.</summary>
    private static bool MaskedAbove(Transform? t, Vector2 point, Camera? camera)
    {
        for (; t is not null; t = t.parent)
        {
            if (ActiveMask(t.gameObject) is { } mask && !mask.IsRaycastLocationValid(point, camera))
                return true;
        }
        return false;
    }

    private static void RaycastTree(Transform t, Canvas canvas, Camera? camera, Vector2 point, bool blocks, bool masked, bool entry, List<RaycastResult> results, ref int order)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy || (!entry && StartsOwnPlace(go)))
            return;
        blocks = GroupBlocks(go, blocks);
        if (!masked && ActiveMask(go) is { } mask)
            masked = !mask.IsRaycastLocationValid(point, camera);
        var components = go.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic g || !g.isActiveAndEnabled)
                continue;
            order++;
            if (!blocks || masked || !g.raycastTarget)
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
                    sortingLayer = canvas.sortingLayerID,
                    sortingOrder = canvas.sortingOrder,
                    eventCamera = camera,
                });
            }
        }
        for (var i = 0; i < t.childCount; i++)
            RaycastTree(t.GetChild(i), canvas, camera, point, blocks, masked, false, results, ref order);
    }
}

/*
 * Runs one frame between BeginFrame and EndFrame: queued texture releases first, then the cameras
 * in rising depth, the canvas pass without a camera, and the GUI. For each camera, DrawCamera
 * gathers renderers into a shared item array, AddBlobs appends projector blobs, and one sort fixes
 * the painting order. The camera list and item array are kept and reused between frames, so a pass
 * must not be entered again while it draws. An exception from one item or one camera is logged and
 * the rest still draws.
 */
namespace Platform;

/// <summary>Draws the scene once per frame: every camera by depth, its visible renderers by sorting layer place, order and distance.</summary>
internal sealed class RenderPass
{
    private static readonly Comparison<Camera> s_byDepth = static (a, b) => a.depth.CompareTo(b.depth);
    private static readonly Comparison<DrawItem> s_itemOrder = ItemComparer.Instance.Compare;
    private readonly List<Camera> _cameras = new();
    private DrawItem[] _items = new DrawItem[256];

    /// <summary>
    /// Either a renderer or a projector's blob: Projector is null for a renderer, and At and Reach
    /// are filled for a blob.
    /// </summary>
    private struct DrawItem
    {
        public Renderer Renderer;
        public Projector? Projector;
        public System.Numerics.Vector3 At;
        public float Reach;
        public int Layer;
        public int Order;
        public float Distance;
        /// <summary>
        /// Last sort key, needed because the span sort is not stable. Renderer i takes 2i and a
        /// blob on it 2i + 1: renderer 3 has 6, its blob 7, renderer 4 has 8.
        /// </summary>
        public int Sequence;
    }

    private sealed class ItemComparer : IComparer<DrawItem>
    {
        public static readonly ItemComparer Instance = new();

        public int Compare(DrawItem a, DrawItem b)
        {
            var c = a.Layer.CompareTo(b.Layer);
            if (c != 0)
                return c;
            c = a.Order.CompareTo(b.Order);
            if (c != 0)
                return c;
            // Farther first, so nearer objects cover them.
            c = b.Distance.CompareTo(a.Distance);
            return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
        }
    }

    public void Draw(World world, IRenderer renderer)
    {
        var registry = world.Rendering;
        registry.FlushReleases(renderer);
        renderer.BeginFrame(world.Screen.Width, world.Screen.Height);
        _cameras.Clear();
        // A copy, so a camera enabled or disabled during drawing does not change the list being
        // walked; the check in the loop catches those that went away meanwhile.
        _cameras.AddRange(registry.Cameras);
        _cameras.Sort(s_byDepth);
        if (_cameras.Count == 0)
            renderer.Clear(Color.black);
        CanvasPass.BeginFrame(world);
        foreach (var camera in _cameras)
        {
            if (camera.Destroyed || !camera.isActiveAndEnabled)
                continue;
            try
            {
                DrawCamera(world, camera, registry, renderer, world.Screen.Height);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
        // The last camera may have left a texture as the target.
        renderer.SetTarget(null);
        try
        {
            CanvasPass.Draw(world, null, renderer, world.Screen.Height);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
        GUI.Begin(world.GUI, renderer);
        try
        {
            world.Behaviours.RunGui();
        }
        finally
        {
            GUI.End(world.GUI);
        }
        renderer.EndFrame();
    }

    private void DrawCamera(World world, Camera camera, RenderRegistry registry, IRenderer renderer, int screenHeight)
    {
        var target = camera.targetTexture;
        // A destroyed target texture counts as none, so the camera draws to the screen.
        if (target is not null && target.Destroyed)
            target = null;
        var post = PostProcessing.PostProcessLayer.ActiveOn(camera);
        // With post-processing the camera draws into a source texture of the same size, which
        // post.Render later takes to the real destination.
        if (post is not null)
            target = post.SourceTexture(target?.width ?? world.Screen.Width, target?.height ?? screenHeight);
        renderer.SetTarget(target);
        // Other clear flags keep what earlier cameras drew.
        if (camera.clearFlags is CameraClearFlags.SolidColor or CameraClearFlags.Skybox)
            renderer.Clear(camera.backgroundColor);
        var toCamera = camera.WorldToCameraMatrix;
        var count = 0;
        var renderers = registry.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if ((camera.cullingMask & (1 << (r.gameObject.layer & 31))) == 0)
                continue;
            var z = System.Numerics.Vector3.Transform(r.transform.position, toCamera).Z;
            // Tests the depth of the object's origin, not its bounds, so an object is kept or
            // skipped whole.
            if (z < camera.nearClipPlane || z > camera.farClipPlane)
                continue;
            if (count == _items.Length)
                Array.Resize(ref _items, count * 2);
            _items[count++] = new DrawItem { Renderer = r, Layer = SortingLayer.GetLayerValueFromID(r.sortingLayerID), Order = r.sortingOrder, Distance = z, Sequence = i * 2 };
        }
        count = AddBlobs(camera, registry, toCamera, count);
        // Through a kept delegate: sorting with a comparer object makes a new delegate on every call.
        _items.AsSpan(0, count).Sort(s_itemOrder);
        var context = new RenderContext(camera, toCamera, target?.height ?? screenHeight, renderer);
        for (var i = 0; i < count; i++)
        {
            try
            {
                if (_items[i].Projector is { } projector)
                    projector.DrawBlob(context, _items[i].At, _items[i].Reach);
                else
                    _items[i].Renderer.Draw(context);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
            // Clears the references so that the kept array does not hold objects alive after the
            // draw.
            _items[i].Renderer = null!;
            _items[i].Projector = null;
        }
        CanvasPass.Draw(World.Current, camera, renderer, target?.height ?? screenHeight);
        if (post is not null)
        {
            // Read again from the camera, since target now names the post-processing source.
            var destination = camera.targetTexture is { Destroyed: false } t ? t : null;
            post.Render(camera, renderer, destination);
            renderer.SetTarget(destination);
        }
    }

    // A blob is drawn just after the renderer of the collider it falls on, as a decal on it; on a collider
    // without one, by its own distance.
    private int AddBlobs(Camera camera, RenderRegistry registry, System.Numerics.Matrix4x4 toCamera, int count)
    {
        var projectors = registry.Projectors;
        for (var j = 0; j < projectors.Count; j++)
        {
            var p = projectors[j];
            if ((camera.cullingMask & (1 << (p.gameObject.layer & 31))) == 0 || !p.TryFindSurface(out var hit))
                continue;
            // Layer and Order stay 0 unless a receiver sets them. The high Sequence puts the blob
            // after renderers that tie with it, and keeps projectors in list order: of two, the
            // first gets int.MaxValue - 2 and the second int.MaxValue - 1.
            var item = new DrawItem { Projector = p, At = hit.point, Reach = hit.distance, Sequence = int.MaxValue - projectors.Count + j };
            var receiver = hit.collider!.GetComponent<Renderer>();
            // A receiver missing from the registry, such as a disabled one, gives -1 and is
            // treated like no receiver.
            var index = receiver is null ? -1 : registry.Renderers.IndexOf(receiver);
            if (index >= 0)
            {
                item.Layer = SortingLayer.GetLayerValueFromID(receiver!.sortingLayerID);
                item.Order = receiver.sortingOrder;
                item.Sequence = index * 2 + 1;
                // Uses the receiver's own depth, not the hit's, so that the two tie on the earlier
                // keys and Sequence puts the blob right after it.
                item.Distance = System.Numerics.Vector3.Transform(receiver.transform.position, toCamera).Z;
            }
            else
            {
                item.Distance = System.Numerics.Vector3.Transform(hit.point, toCamera).Z;
            }
            if (count == _items.Length)
                Array.Resize(ref _items, count * 2);
            _items[count++] = item;
        }
        return count;
    }
}

/*
 * Runs components that place one object by another or by a camera, and checks where they end up
 * after a counted number of frames. A test builds its cameras, rects and targets, sets the
 * component's fields, then calls Frames, during which the component moves its object. Where fields
 * must be in place before a component wakes, it is added to an inactive object that is switched on
 * afterwards. The last tests cover a weighted item spawner and a mesh modifier that numbers
 * vertices.
 */
using System.Numerics;
using Platform;
using Platform.UI;
using VantorLib;
using VantorLib.Effects;

namespace Vantor.Tests.effects;

/// <summary>Followers on a 0.05 s headless clock; the first frame has no elapsed time.</summary>
public sealed class FollowerTests : VantorEngineTestBase
{
    public FollowerTests()
        : base(0.05)
    {
    }

    private static Camera Camera(Vector3 at, Vector3 euler)
    {
        var go = new GameObject("cam");
        go.transform.position = at;
        go.transform.eulerAngles = euler;
        return go.AddComponent<Camera>();
    }

    /// <summary>
    /// With both anchors and the pivot at the centre, sizeDelta is the rect's true size and
    /// localPosition is measured from the parent's centre, which the expected numbers below count
    /// on. A null parent leaves the rect at the top level.
    /// </summary>
    private static RectTransform Rect(string name, Transform? parent, float w, float h)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var rect = (RectTransform)go.transform;
        if (parent is not null)
            rect.SetParent(parent, false);
        rect.anchorMin = rect.anchorMax = rect.pivot = new Vector2(0.5f, 0.5f);
        rect.sizeDelta = new Vector2(w, h);
        return rect;
    }

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Sync_position_puts_the_screen_centre_at_the_pivot_of_a_screen_shaped_panel()
    {
        var cam = Camera(new Vector3(0f, 0f, -10f), Vector3.Zero);
        var panel = Rect("panel", null, 640f, 1136f);
        PositionSync.SyncPosition(Vector3.Zero, cam, panel, out var centre);
        Near(Vector3.Zero, centre);
        // A panel half the screen's height halves every offset.
        var small = Rect("small", null, 320f, 568f);
        var right = cam.WorldToScreenPoint(new Vector3(2f, 0f, 0f));
        PositionSync.SyncPosition(new Vector3(2f, 0f, 0f), cam, small, out var half);
        Assert.Equal((right.X - 320f) / 2f, half.X, 3);
    }

    [Fact]
    public void A_clamped_element_follows_inside_and_stops_just_under_over_clamp_beyond_the_edge()
    {
        var cam = Camera(new Vector3(0f, 0f, -10f), Vector3.Zero);
        var panel = Rect("panel", null, 640f, 1136f);
        var area = Rect("area", panel, 200f, 200f);
        var bar = Rect("bar", panel, 10f, 10f);
        var target = new GameObject("unit").transform;
        var sync = bar.gameObject.AddComponent<PositionSync>();
        sync.target = target;
        sync.targetCamera = cam;
        sync.uiPanel = panel;
        sync.clamp = area;
        target.position = new Vector3(0.3f, 0.2f, 0f);
        Frames(1);
        PositionSync.SyncPosition(target.position, cam, panel, out var free);
        Assert.InRange(free.X, -99f, 99f);
        Near(free, bar.localPosition);
        target.position = new Vector3(500f, 0f, 0f);
        Frames(1);
        // The area ends 100 from its centre and the bar may go up to 50 past that, so a far target
        // brings it close to 150 without reaching it. The target straight below checks the same
        // for the other axis and sign.
        Assert.InRange(bar.localPosition.X, 149f, 150f);
        Assert.True(bar.localPosition.X < 150f);
        target.position = new Vector3(0f, -500f, 0f);
        Frames(1);
        Assert.InRange(bar.localPosition.Y, -150f, -149f);
    }

    [Fact]
    public void Move_to_target_closes_in_smoothly_then_calls_back_once_and_removes_itself()
    {
        var target = new GameObject("counter").transform;
        target.position = new Vector3(10f, 0f, 0f);
        var coin = new GameObject("coin");
        var move = coin.AddComponent<MoveToTarget>();
        move.target = target;
        move.endScale = new Vector3(0.2f, 0.2f, 0.2f);
        var calls = 0;
        move.callback = () => calls++;
        Frames(4);
        // 0.15 s of 0.3: k = 0.5, so half the distance is left and the scale is a quarter of the way.
        Assert.Equal(5f, coin.transform.position.X, 2);
        Assert.Equal(0.8f, coin.transform.localScale.X, 2);
        var frames = 0;
        // The cap of 20 ends the loop if the component stays on, and the range check below then
        // fails. About 0.15 s is left, three frames of 0.05 s; five leaves room for rounding and
        // the removal.
        while (coin.GetComponent<MoveToTarget>() is not null && frames < 20)
        {
            Frames(1);
            frames++;
        }
        Assert.InRange(frames, 3, 5);
        Assert.Equal(1, calls);
        // Position and scale must match exactly, so the last step has to set the end values and
        // not merely come near them.
        Assert.Equal(target.position, coin.transform.position);
        Assert.Equal(move.endScale, coin.transform.localScale);
        Frames(2);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Move_to_target_sitting_on_its_target_or_without_time_stays_clear_of_nan()
    {
        var target = new GameObject("counter").transform;
        var coin = new GameObject("coin");
        coin.AddComponent<MoveToTarget>().target = target;
        Frames(3);
        // The distance is zero here, so dividing by it would give NaN, which does not equal zero
        // and would fail this check.
        Assert.Equal(Vector3.Zero, coin.transform.position);
        var quick = new GameObject("quick");
        quick.transform.position = new Vector3(3f, 0f, 0f);
        var move = quick.AddComponent<MoveToTarget>();
        move.target = target;
        // Elapsed time divided by a zero duration is infinite or NaN, so this case must go
        // straight to the end within one frame.
        move.duration = 0f;
        Frames(1);
        Assert.Equal(Vector3.Zero, quick.transform.position);
        Assert.Null(quick.GetComponent<MoveToTarget>());
    }

    [Fact]
    public void Follow_camera_keeps_a_given_offset_or_the_one_it_woke_with()
    {
        var cam = Camera(new Vector3(1f, 2f, 3f), Vector3.Zero);
        var measured = new GameObject("measured");
        // The object stays inactive until cam is set, because the offset is measured on waking:
        // (1, 5, 8) - (1, 2, 3) = (0, 3, 5). On an active object the component would wake before
        // it had a camera.
        measured.SetActive(false);
        measured.transform.position = new Vector3(1f, 5f, 8f);
        var second = measured.AddComponent<FollowCamera>();
        second.cam = cam;
        measured.SetActive(true);
        var given = new GameObject("given");
        given.SetActive(false);
        var third = given.AddComponent<FollowCamera>();
        third.cam = cam;
        third.offset = new Vector3(0f, 0f, 4f);
        given.SetActive(true);
        cam.transform.position = new Vector3(11f, 2f, 3f);
        Frames(1);
        Assert.Equal(new Vector3(0f, 3f, 5f), second.offset);
        Assert.Equal(new Vector3(11f, 5f, 8f), measured.transform.position);
        Assert.Equal(new Vector3(11f, 2f, 7f), given.transform.position);
        // It initialises once, when it wakes.
        second.offset = Vector3.Zero;
        // Measuring again would bring back (0, 3, 5), so a zero here shows that the second call
        // left the offset alone.
        second.Init();
        Assert.Equal(Vector3.Zero, second.offset);
    }

    [Fact]
    public void Look_at_camera_blends_from_the_cameras_angles_to_its_line_of_sight()
    {
        var cam = Camera(new Vector3(0f, 5f, -5f), new Vector3(30f, 10f, 0f));
        var copy = new GameObject("copy");
        copy.transform.position = new Vector3(2f, 0f, 1f);
        var a = copy.AddComponent<LookAtCamera>();
        a.cam = cam;
        var look = new GameObject("look");
        look.transform.position = new Vector3(2f, 0f, 1f);
        var b = look.AddComponent<LookAtCamera>();
        b.cam = cam;
        // Left at its default, the multiplier makes the object copy the camera's angles; at one,
        // the object turns along the line from the camera to itself, so its forward points away
        // from the camera. Both stand off the camera's axis so that the two results differ.
        b.EulerAngleMuti = Vector3.One;
        Frames(1);
        Near(cam.transform.localEulerAngles, copy.transform.localEulerAngles);
        Near(Vector3.Normalize(look.transform.position - cam.transform.position), look.transform.forward);
    }

    [Fact]
    public void Face_to_camera_takes_the_rigs_scene_camera_and_keeps_its_roll()
    {
        var cam = Camera(new Vector3(0f, 5f, -5f), new Vector3(40f, 0f, 0f));
        var rigObject = new GameObject("rig");
        // The rig wakes with its scene camera already set. The sprite's component is given no
        // camera and has to find this one through the rig.
        rigObject.SetActive(false);
        var rig = rigObject.AddComponent<CameraManager>();
        rig.sceneCamera = cam;
        rigObject.SetActive(true);
        var sprite = new GameObject("sprite");
        sprite.transform.eulerAngles = new Vector3(0f, 0f, 15f);
        var face = sprite.AddComponent<FaceToCamera>();
        Frames(1);
        Assert.Same(cam, face.cam);
        Near(new Vector3(40f, 0f, 15f), sprite.transform.eulerAngles);
    }

    [Fact]
    public void Syncs_copy_a_field_of_view_and_a_local_offset()
    {
        var a = Camera(Vector3.Zero, Vector3.Zero);
        var b = Camera(Vector3.Zero, Vector3.Zero);
        b.fieldOfView = 35f;
        var sync = a.gameObject.AddComponent<CameraSync>();
        sync.cam = a;
        sync.target = b;
        var leader = new GameObject("leader").transform;
        leader.localPosition = new Vector3(1f, 1f, 0f);
        var follower = new GameObject("follower");
        follower.transform.localPosition = new Vector3(3f, 1f, 0f);
        var local = follower.AddComponent<LocalPositionSync>();
        local.target = leader;
        // Init must run before the leader moves: it takes the offset (3, 1, 0) - (1, 1, 0) = (2,
        // 0, 0), which added to the leader's new (5, 0, 0) gives 7 on x.
        local.Init();
        leader.localPosition = new Vector3(5f, 0f, 0f);
        Frames(1);
        Assert.Equal(35f, a.fieldOfView);
        Assert.Equal(new Vector3(7f, 0f, 0f), follower.transform.localPosition);
    }

    [Fact]
    public void Random_items_follow_their_weights_and_next_steps_through_the_list()
    {
        var templates = new[] { "a", "b", "c" }.Select(n =>
        {
            var go = new GameObject(n);
            go.transform.localPosition = new Vector3(0f, 1f, 0f);
            return go;
        }).ToArray();
        var holder = new GameObject("loader");
        holder.transform.position = new Vector3(100f, 0f, 0f);
        holder.SetActive(false);
        var loader = holder.AddComponent<RandomItemLoader>();
        loader.list = [new() { item = templates[0], weight = 1f }, new() { item = templates[1], weight = 0f }, new() { item = templates[2], weight = 3f }];
        holder.SetActive(true);
        // A fixed seed makes the draws repeat from run to run. With weights 1, 0 and 3 out of 4,
        // 800 draws should give about 200, 0 and 600; the ranges below allow 40 either way.
        RandomSource.InitState(7);
        var counts = new Dictionary<string, int> { ["a"] = 0, ["b"] = 0, ["c"] = 0 };
        for (var i = 0; i < 800; i++)
        {
            loader.RandomItem();
            counts[Last(holder).name]++;
            // A replaced clone leaves the tree when the frame runs, so without this the old ones
            // would pile up under the holder.
            Frames(1);
        }
        Assert.Equal(0, counts["b"]);
        Assert.InRange(counts["a"], 160, 240);
        Assert.InRange(counts["c"], 560, 640);
        Assert.Equal(1, holder.transform.childCount);
        // The clone keeps the template's local placement.
        Assert.Equal(new Vector3(100f, 1f, 0f), Last(holder).transform.position);

        // Draws until "a" is the current item, to give the steps below a known start. Next ignores
        // weights: it goes to "b" although that weighs 0, then to "c", and wraps round to "a".
        while (Last(holder).name != "a")
        {
            loader.RandomItem();
            Frames(1);
        }
        loader.Next();
        Assert.Equal("b", Last(holder).name);
        loader.Next();
        loader.Next();
        Assert.Equal("a", Last(holder).name);
        Frames(1);
        Assert.Equal(1, holder.transform.childCount);
    }

    [Fact]
    public void The_rounding_fallback_takes_the_first_item_and_an_empty_list_creates_nothing()
    {
        var a = new GameObject("a");
        var b = new GameObject("b");
        var holder = new GameObject("loader");
        var loader = holder.AddComponent<RandomItemLoader>();
        loader.list = [new() { item = a, weight = 1f }, new() { item = b, weight = 1f }];
        loader.Next();
        loader.Next();
        Assert.Equal("b", Last(holder).name);
        // A weight that is not a number leaves v above 0 after the last item.
        loader.list = [new() { item = a, weight = float.NaN }, new() { item = b, weight = 1f }];
        loader.RandomItem();
        Assert.Equal("a", Last(holder).name);
        // Had the fallback moved the position to the first item, this step would give "b"; it goes
        // on from the "b" stepped to earlier and wraps to "a" instead.
        loader.Next();
        Assert.Equal("a", Last(holder).name);
        Frames(1);
        // An empty list still clears the item made before, so the child count falls from one to
        // zero.
        loader.list = [];
        loader.RandomItem();
        loader.Next();
        Frames(1);
        Assert.Equal(0, holder.transform.childCount);
    }

    private static GameObject Last(GameObject holder) => holder.transform.GetChild(holder.transform.childCount - 1).gameObject;

    /// <summary>
    /// Records the second UV set as the modifiers before it have left it. Clearing first means Seen
    /// holds the latest rebuild alone, however often the mesh is rebuilt.
    /// </summary>
    private sealed class Uv1Probe : MonoBehaviour, IMeshModifier
    {
        public readonly List<Vector2> Seen = new();

        public void ModifyMesh(VertexHelper vh)
        {
            Seen.Clear();
            var v = default(UIVertex);
            for (var i = 0; i < vh.currentVertCount; i++)
            {
                vh.PopulateUIVertex(ref v, i);
                Seen.Add(v.uv1);
            }
        }
    }

    [Fact]
    public void Vertex_indices_go_into_the_second_uv_set_after_the_graphic_fills_its_mesh()
    {
        var canvas = new GameObject("canvas", typeof(RectTransform));
        canvas.AddComponent<Canvas>();
        var image = Rect("image", canvas.transform, 50f, 50f).gameObject;
        image.AddComponent<Image>();
        image.AddComponent<VertIndexAsUV1>();
        // Added after VertIndexAsUV1, because modifiers run in component order; placed earlier it
        // would see the values before they are written.
        var probe = image.AddComponent<Uv1Probe>();
        Frames(1);
        Assert.Equal(new Vector2[] { new(0, 0), new(0, 1), new(1, 1), new(1, 0) }, probe.Seen);

        var vh = new VertexHelper();
        for (var i = 0; i < 8; i++)
            vh.AddVert(Vector3.Zero, default, Vector2.Zero);
        image.GetComponent<VertIndexAsUV1>()!.ModifyMesh(vh);
        var v = default(UIVertex);
        vh.PopulateUIVertex(ref v, 6);
        // Vertex 6 is corner 2 of the second quad: that corner's (1, 1) from the list above plus 2
        // on both axes gives (3, 3). Vertex 7 gives (1, 0) + (2, 2) = (3, 2).
        Assert.Equal(new Vector2(3, 3), v.uv1);
        vh.PopulateUIVertex(ref v, 7);
        Assert.Equal(new Vector2(3, 2), v.uv1);
    }
}

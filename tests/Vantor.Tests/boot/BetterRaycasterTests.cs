/*
 * Checks that BetterRaycaster reports at most one graphic, the topmost one under the pointer, and
 * when that graphic hides or lets through those below. TwoPanels adds the raycaster and two
 * overlapping panels to the canvas and must run before Cast, which uses the field it sets. Cast
 * asks the raycaster directly; the click test goes through the event system instead.
 */
using System.Numerics;
using Platform;
using Platform.EventSystems;
using Platform.UI;
using Vantor.Tests.ui;
using VantorLib;

namespace Vantor.Tests.boot;

public sealed class BetterRaycasterTests : ControlsTestBase
{
    private sealed class Clicks : MonoBehaviour, IPointerClickHandler
    {
        public int Count;

        public void OnPointerClick(PointerEventData eventData) => Count++;
    }

    private BetterRaycaster _raycaster = null!;

    private (GameObject Lower, GameObject Upper) TwoPanels()
    {
        _raycaster = CanvasTransform.gameObject.AddComponent<BetterRaycaster>();
        // The panels cover 100 to 300 and 150 to 350 on both axes, so (200, 200) lies on both and
        // (120, 120) on the lower one only.
        var lower = Widget("lower", 100, 100, 200, 200);
        var upper = Widget("upper", 150, 150, 200, 200);
        Host.RunFrame();
        return (lower, upper);
    }

    private List<RaycastResult> Cast(float x, float y, bool dragging = false)
    {
        var data = new PointerEventData(EventSystem.current) { position = new Vector2(x, y), dragging = dragging };
        // The list starts with a dummy entry to prove that results are appended: if the raycaster
        // cleared the list, Skip(1) would drop the real hit.
        var results = new List<RaycastResult> { default };
        _raycaster.Raycast(data, results);
        return results.Skip(1).ToList();
    }

    [Fact]
    public void Of_two_overlapping_graphics_only_the_deeper_one_is_reported()
    {
        var (lower, upper) = TwoPanels();
        var hit = Assert.Single(Cast(200, 200));
        Assert.Same(upper, hit.gameObject);
        Assert.Same(_raycaster, hit.module);
        // The index is the number of results already in the list, here the one dummy.
        Assert.Equal(1f, hit.index);
        Assert.Equal(upper.GetComponent<Image>()!.depth, hit.depth);
        Assert.Equal(0f, hit.distance);
        Assert.Same(lower, Assert.Single(Cast(120, 120)).gameObject);
        // A pointer that is dragging gets no hit, even over both panels.
        Assert.Empty(Cast(200, 200, dragging: true));
        Assert.Empty(Cast(500, 500));
        Assert.Empty(Cast(-5, 200));
    }

    [Fact]
    public void A_top_graphic_that_is_no_target_lets_the_one_below_take_the_click()
    {
        var (lower, upper) = TwoPanels();
        // A graphic that is no target is passed over, unlike a reversed one, which still blocks
        // what lies below it.
        upper.GetComponent<Image>()!.raycastTarget = false;
        Assert.Same(lower, Assert.Single(Cast(200, 200)).gameObject);
    }

    [Fact]
    public void A_reversed_top_graphic_hides_the_ones_below()
    {
        var (_, upper) = TwoPanels();
        // Turned about its left edge, the upper panel covers x 150 down to -50.
        upper.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        // The point lies on the lower panel and on the turned upper one. An empty result shows
        // that the upper panel is picked first and then dropped, with no second look below.
        Assert.Empty(Cast(120, 200));
        _raycaster.ignoreReversedGraphics = false;
        Assert.Same(upper, Assert.Single(Cast(120, 200)).gameObject);
    }

    [Fact]
    public void The_event_system_asks_it_so_only_the_top_panel_takes_a_click()
    {
        var (lower, upper) = TwoPanels();
        var lowerClicks = lower.AddComponent<Clicks>();
        var upperClicks = upper.AddComponent<Clicks>();
        // A press and a release at the same place make one click.
        Pointer(200, 200, true);
        Pointer(200, 200, false);
        Assert.Equal((0, 1), (lowerClicks.Count, upperClicks.Count));
    }

    [Fact]
    public void Without_a_target_camera_it_keeps_the_canvas_camera()
    {
        TwoPanels();
        // With no target camera set, the value comes from the canvas, which has none here.
        Assert.Null(_raycaster.eventCamera);
        var camera = new GameObject("ui camera").AddComponent<Camera>();
        _raycaster.TargetCamera = camera;
        Assert.Same(camera, _raycaster.eventCamera);
    }
}

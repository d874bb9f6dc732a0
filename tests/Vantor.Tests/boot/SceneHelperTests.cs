/*
 * Tests small scene components and helpers, from pointer events passed up the hierarchy to
 * coroutine callbacks, a pinned world pose, collider switching and input focus. Each test builds
 * its own objects, and those whose component acts over time run frames before they check.
 * ClickCounter and TwoFrames are the handler and the routine that the event and coroutine tests
 * observe.
 */
using System.Collections;
using System.Numerics;
using Pimsy;
using Platform;
using Platform.EventSystems;
using Platform.Quorv;
using VantorLib;

namespace Vantor.Tests.boot;

public sealed class SceneHelperTests : VantorEngineTestBase
{
    /// <summary>
    /// Handles click and drag but neither down nor end of drag, so the test has events that find no
    /// handler and must return null.
    /// </summary>
    private sealed class ClickCounter : MonoBehaviour, IPointerClickHandler, IDragHandler
    {
        public int Clicks;
        public int Drags;

        public void OnPointerClick(PointerEventData eventData) => Clicks++;

        public void OnDrag(PointerEventData eventData) => Drags++;
    }

    [Fact]
    public void Hierarchy_events_reach_the_nearest_handler_above_and_name_it()
    {
        var top = new GameObject("top");
        var handler = top.AddComponent<ClickCounter>();
        var middle = new GameObject("middle");
        middle.transform.SetParent(top.transform, false);
        var leaf = new GameObject("leaf");
        leaf.transform.SetParent(middle.transform, false);
        var data = new PointerEventData(EventSystem.current);

        Assert.Same(top, VantorExecuteEvents.ExecuteHierarchyClick(leaf, data));
        Assert.Same(top, VantorExecuteEvents.ExecuteHierarchyDrag(middle, data));
        Assert.Null(VantorExecuteEvents.ExecuteHierarchyDown(leaf, data));
        Assert.Null(VantorExecuteEvents.ExecuteHierarchyEndDrag(leaf, data));
        Assert.Equal(1, handler.Clicks);
        Assert.Equal(1, handler.Drags);
    }

    private static IEnumerator TwoFrames(List<string> log)
    {
        yield return null;
        yield return null;
        log.Add("routine done");
    }

    [Fact]
    public void YieldAndCallback_waits_a_frame_for_a_value_and_to_the_end_for_a_routine()
    {
        var runner = new GameObject("runner").AddComponent<Coroutine_Runner>();
        var log = new List<string>();
        runner.YieldAndCallback(5, () => log.Add("number"));
        runner.YieldAndCallback(TwoFrames(log), () => log.Add("after routine"));
        // Neither callback may run inside the call itself, not even the one for a plain number.
        Assert.Empty(log);
        Host.RunFrame();
        Assert.Equal(["number"], log);
        // The routine yields twice, so it is still unfinished after the first frame; its callback
        // must come after its last step has logged.
        Frames(3);
        Assert.Equal(["number", "routine done", "after routine"], log);
        Assert.Throws<ArgumentNullException>(() => runner.YieldAndCallback(1, null!));
    }

    [Fact]
    public void StaticInGlobal_keeps_its_world_pose_and_divides_the_scale_by_the_parent()
    {
        var parent = new GameObject("parent");
        parent.transform.localScale = new Vector3(2f, 2f, 2f);
        parent.transform.position = new Vector3(5f, 0f, 0f);
        var marker = new GameObject("marker");
        // Kept inactive until the pin's fields are set, so that the component comes alive with
        // these values and not with its defaults.
        marker.SetActive(false);
        marker.transform.SetParent(parent.transform, false);
        var pin = marker.AddComponent<StaticInGlobal>();
        pin.position = new Vector3(1f, 2f, 3f);
        pin.eulerAngles = new Vector3(0f, 90f, 0f);
        pin.scale = new Vector3(4f, 6f, 8f);
        marker.SetActive(true);
        Host.RunFrame();
        // A child normally moves with its parent, so the marker holds (1, 2, 3) only if the
        // component puts it back.
        parent.transform.position = new Vector3(-7f, 1f, 0f);
        // Changing the angles after the start must have no effect: the rotation checked below is
        // still the first one, 90 degrees about y.
        pin.eulerAngles = Vector3.Zero;
        Host.RunFrame();

        AssertNear(new Vector3(1f, 2f, 3f), marker.transform.position);
        // The scale (4, 6, 8) is divided by the parent's 2 on each axis, which gives (2, 3, 4).
        AssertNear(new Vector3(2f, 3f, 4f), marker.transform.localScale);
        var expected = EulerAngles.ToQuaternion(new Vector3(0f, 90f, 0f));
        // A quaternion and its negative are the same rotation, so the absolute dot product is
        // compared with 1.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, marker.transform.rotation)) > 0.9999f);
    }

    [Fact]
    public void DisableAllColliders_switches_off_the_colliders_of_the_active_hierarchy()
    {
        var unit = new GameObject("unit");
        var own = unit.AddComponent<BoxCollider>();
        var child = new GameObject("child");
        child.transform.SetParent(unit.transform, false);
        var inner = child.AddComponent<SphereCollider>();
        var hidden = new GameObject("hidden");
        hidden.transform.SetParent(unit.transform, false);
        var asleep = hidden.AddComponent<BoxCollider>();
        hidden.SetActive(false);

        // Only colliders on active objects are reached, so the one under the inactive child stays
        // enabled.
        unit.AddComponent<DisableAllColliders>().DoIt();

        Assert.False(own.enabled);
        Assert.False(inner.enabled);
        Assert.True(asleep.enabled);
    }

    [Fact]
    public void RendererLayerSetter_sets_order_then_layer()
    {
        var ring = new GameObject("ring");
        var renderer = ring.AddComponent<SpriteRenderer>();
        var setter = ring.AddComponent<RendererLayerSetter>();
        setter.layerID = SortingLayer.NameToID("Effect");
        setter.orderInLayer = 7;
        // The setter is given no renderer and finds the one on its own object.
        setter.SetLayer();
        Assert.Equal(7, renderer.sortingOrder);
        Assert.Equal("Effect", renderer.sortingLayerName);
    }

    [Fact]
    public void AutoActiveInputField_focuses_its_own_field_when_none_is_given()
    {
        var go = new GameObject("name entry");
        var field = go.AddComponent<QuorvInputField>();
        // No field is assigned to the component, so it has to fall back to the input field beside
        // it.
        go.AddComponent<AutoActiveInputField>();
        Host.RunFrame();
        Assert.True(field.isFocused);
    }

    [Fact]
    public void Test_probe_logs_its_pointer_downs_and_needs_objects_for_its_function()
    {
        var probe = new GameObject("probe").AddComponent<Test>();
        probe.OnPointerDown(new PointerEventData(EventSystem.current));
        Assert.Contains("aaaaa", Messages);
        Assert.Throws<InvalidOperationException>(probe.TestFunc);
    }

    /// <summary>
    /// Compares by distance because the pose passes through float arithmetic, where exact equality
    /// could fail.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}

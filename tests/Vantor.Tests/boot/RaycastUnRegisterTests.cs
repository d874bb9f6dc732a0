/*
 * Tests the order in which GraphicRegistry holds a canvas's graphics, and how RaycastUnRegister
 * takes the non-targets out of it once enough change events have come. The constructor builds a
 * canvas with one raycast target and one image that isn't, a ThreadHelper object, and an object
 * outside the canvas to reparent to.
 */
using Platform;
using Platform.UI;
using VantorLib;

namespace Vantor.Tests.boot;

public sealed class RaycastUnRegisterTests : VantorEngineTestBase
{
    private readonly GameObject _queue;
    private readonly Canvas _canvas;
    private readonly Image _target;
    private readonly Image _decor;
    private readonly GameObject _elsewhere;

    public RaycastUnRegisterTests()
    {
        _queue = new("ThreadHelper");
        _elsewhere = new("elsewhere");
        _queue.AddComponent<ThreadHelper>();
        var panel = new GameObject("panel", typeof(RectTransform));
        _canvas = panel.AddComponent<Canvas>();
        _target = Child("button", panel).AddComponent<Image>();
        _decor = Child("frame", panel).AddComponent<Image>();
        // This flag alone decides which of the two images RaycastUnRegister drops.
        _decor.raycastTarget = false;
    }

    private static GameObject Child(string name, GameObject parent)
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.transform.SetParent(parent.transform, false);
        return go;
    }

    public override void Dispose()
    {
        // Removed at once instead of at the end of a frame, so it is gone before the base class
        // tears down.
        EngineObject.DestroyImmediate(_queue);
        base.Dispose();
    }

    [Fact]
    public void Canvases_keep_their_graphics_in_registration_order()
    {
        Assert.Equal([_target, _decor], GraphicRegistry.GetGraphicsForCanvas(_canvas));
        _target.enabled = false;
        Assert.Equal([_decor], GraphicRegistry.GetGraphicsForCanvas(_canvas));
        // Enabling again registers the graphic anew, so it goes to the end of the list and not
        // back to its old place.
        _target.enabled = true;
        Assert.Equal([_decor, _target], GraphicRegistry.GetGraphicsForCanvas(_canvas));
        // A graphic moved out from under the canvas leaves its registry.
        _decor.transform.SetParent(_elsewhere.transform, false);
        Assert.Equal([_target], GraphicRegistry.GetGraphicsForCanvas(_canvas));
    }

    // The enable counts as the first event; each reparent of the panel sends a parent and a canvas change.
    [Theory]
    [InlineData(0, 1, true)]
    [InlineData(2, 5, true)]
    [InlineData(3, 7, false)]
    public void After_six_events_the_next_drain_unregisters_the_non_targets_and_removes_the_component(int reparents, int events, bool stays)
    {
        var unregister = _canvas.gameObject.AddComponent<RaycastUnRegister>();
        // Alternates between the other object and the scene root, so each pass is a real change of
        // parent. The count is 1 + 2 * reparents: two give 5 and the component stays, three give 7
        // and it goes.
        for (var i = 0; i < reparents; i++)
            _canvas.transform.SetParent(i % 2 == 0 ? _elsewhere.transform : null, false);
        Assert.Equal(events, unregister.updateCount);
        Frames(2);
        if (stays)
        {
            Assert.True(unregister.IsAlive);
            Assert.Contains(_decor, GraphicRegistry.GetGraphicsForCanvas(_canvas));
        }
        else
        {
            Assert.False(unregister.IsAlive);
            Assert.Equal([_target], GraphicRegistry.GetGraphicsForCanvas(_canvas));
        }
    }
}

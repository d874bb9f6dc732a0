/*
 * Pins down when destroyed objects really go away and which callbacks they get on the way. Probes
 * added to game objects write their callbacks to the shared Calls list, and the tests compare that
 * list and IsAlive before and after running frames. Destroy only marks its target; the end of a
 * frame, or of the frame in which a delay has run out, carries it out.
 */
using Platform;

namespace Platform.Tests.Objects;

public sealed class DestroyTests : EngineTestBase
{
    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame()
    {
        var go = new GameObject("a");
        Add(go, "a", (p, what) =>
        {
            if (what == "Update")
            {
                EngineObject.Destroy(p.gameObject);
                // Still alive for the rest of the frame.
                Assert.True(p.gameObject.IsAlive);
                Assert.False(p.gameObject == null);
            }
        });
        Host.RunFrame();
        // LateUpdate still comes after the Destroy made in Update, and the teardown callbacks
        // follow it within the same RunFrame.
        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy"], Calls);
        Assert.False(go.IsAlive);
        // The variable still holds a reference, yet the object's own truth test and its comparison
        // with null both treat a destroyed object as missing.
        Assert.False(go);
        Assert.True(go == null);
    }

    [Fact]
    public void Destroy_twice_runs_callbacks_once()
    {
        var go = new GameObject("a");
        Add(go, "a");
        EngineObject.Destroy(go);
        EngineObject.Destroy(go);
        Host.RunFrame();
        // The first two calls hit a live object within one frame; this one hits an object already
        // gone. Neither repeat may add a second OnDestroy.
        EngineObject.Destroy(go);
        Host.RunFrame();
        Assert.Single(Calls, c => c == "a.OnDestroy");
    }

    [Fact]
    public void Destroying_a_parent_destroys_children_and_their_components()
    {
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        child.transform.SetParent(parent.transform);
        Add(parent, "p");
        Add(child, "c");
        EngineObject.Destroy(parent);
        Host.RunFrame();
        Assert.False(child.IsAlive);
        var disables = Calls.Where(c => c.EndsWith("OnDisable")).ToList();
        var destroys = Calls.Where(c => c.EndsWith("OnDestroy")).ToList();
        Assert.Equal(["p.OnDisable", "c.OnDisable"], disables);
        Assert.Equal(["p.OnDestroy", "c.OnDestroy"], destroys);
        // Every disable runs before any destroy.
        Assert.True(Calls.IndexOf("c.OnDisable") < Calls.IndexOf("p.OnDestroy"));
        // Passing true includes inactive objects, so the parent can't merely be hidden from the
        // search.
        Assert.DoesNotContain(parent, GameObject.FindObjectsOfType<Transform>(true).Select(t => t.gameObject));
    }

    [Fact]
    public void Destroying_a_component_leaves_the_object()
    {
        var go = new GameObject("a");
        var probe = Add(go, "a");
        EngineObject.Destroy(probe);
        // Until the frame ends the component can still be found, just like a destroyed object.
        Assert.Same(probe, go.GetComponent<Probe>());
        Host.RunFrame();
        Assert.Null(go.GetComponent<Probe>());
        Assert.True(go.IsAlive);
        Assert.False(probe.IsAlive);
        Calls.Clear();
        Host.RunFrame();
        Assert.Empty(Calls);
    }

    [Fact]
    public void Delayed_destroy_waits_on_game_time()
    {
        var go = new GameObject("a");
        EngineObject.Destroy(go, 0.25f);
        // The delay of 0.25 s falls between the third frame at 0.2 s and the fourth at 0.3 s, so
        // the object outlives the first three and goes in the fourth.
        Frames(3); // 0, 0.1, 0.2 s
        Assert.True(go.IsAlive);
        Host.RunFrame(); // 0.3 s
        Assert.False(go.IsAlive);
    }

    [Fact]
    public void Destroy_callback_that_destroys_another_object_finishes_in_the_same_frame()
    {
        var other = new GameObject("other");
        Add(other, "o");
        var go = new GameObject("a");
        Add(go, "a", (p, what) =>
        {
            // This request arrives while the frame's destroys are already being carried out. It
            // must be handled in that same round, since no further frame runs before the check.
            if (what == "OnDestroy")
                EngineObject.Destroy(other);
        });
        EngineObject.Destroy(go);
        Host.RunFrame();
        Assert.False(other.IsAlive);
    }

    [Fact]
    public void Transform_cannot_be_destroyed_alone()
    {
        var go = new GameObject("a");
        EngineObject.Destroy(go.transform);
        // The frame gives a deferred destroy its chance to happen; the transform must survive it,
        // with an error logged rather than an exception thrown.
        Host.RunFrame();
        Assert.True(go.transform.IsAlive);
        Assert.Contains(Logs, l => l.Type == LogType.Error && l.Message.Contains("Transform"));
    }
}

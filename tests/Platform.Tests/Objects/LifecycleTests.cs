/*
 * Fixes the order and timing of behaviour callbacks: waking, enabling, starting, updating, and the
 * changes caused by toggling or focus. Probes record each callback in Calls under their own name,
 * so most tests set up objects, clear the list, run frames and compare what was written. Waking
 * and enabling happen at once when a component is added to an active object, while Start and the
 * updates wait for a frame. The last test leaves callbacks aside and checks component lookup
 * across a small hierarchy.
 */
using Platform;

namespace Platform.Tests.Objects;

public sealed class LifecycleTests : EngineTestBase
{
    [Fact]
    public void First_frame_runs_wake_enable_start_then_fixed_update_and_late()
    {
        var go = new GameObject("a");
        Add(go, "a");
        // Awake and OnEnable have already run inside Add, before any frame.
        Assert.Equal(["a.Awake", "a.OnEnable"], Calls);
        Calls.Clear();
        Host.RunFrame(); // first frame has no elapsed time, so no fixed step yet
        Assert.Equal(["a.Start", "a.Update", "a.LateUpdate"], Calls);
        Calls.Clear();
        Host.RunFrame(); // 0.1 s passed: five fixed steps of 0.02 s
        Assert.Equal(["a.FixedUpdate", "a.FixedUpdate", "a.FixedUpdate", "a.FixedUpdate", "a.FixedUpdate", "a.Update", "a.LateUpdate"], Calls);
    }

    [Fact]
    public void Nested_adds_wake_inside_the_outer_wake()
    {
        var go = new GameObject("root");
        Add(go, "outer", (p, what) =>
        {
            if (what == "Awake")
                Add(new GameObject("inner"), "inner");
        });
        // The inner object goes through both its callbacks while the outer Awake is still running,
        // so the outer OnEnable comes last.
        Assert.Equal(["outer.Awake", "inner.Awake", "inner.OnEnable", "outer.OnEnable"], Calls);
    }

    [Fact]
    public void Inactive_object_defers_wake_until_activation()
    {
        var go = new GameObject("a");
        go.SetActive(false);
        Add(go, "a");
        Assert.Empty(Calls);
        // Frames alone must not wake it; only activation does, and then at once, without waiting
        // for another frame.
        Frames(2);
        Assert.Empty(Calls);
        go.SetActive(true);
        Assert.Equal(["a.Awake", "a.OnEnable"], Calls);
    }

    /// <summary>
    /// Each row pairs an action name, matched by the switch in the test below, with the callbacks
    /// it must cause straight away. Switching off the component, its object or its parent looks the
    /// same to the behaviour: a single OnDisable.
    /// </summary>
    public static TheoryData<string, string[]> Toggles => new()
    {
        { "disable component", ["a.OnDisable"] },
        { "deactivate object", ["a.OnDisable"] },
        { "deactivate parent", ["a.OnDisable"] },
        { "disable then enable", ["a.OnDisable", "a.OnEnable"] },
    };

    [Theory]
    [MemberData(nameof(Toggles))]
    public void Enable_and_disable_follow_component_object_and_parent(string action, string[] expected)
    {
        var parent = new GameObject("parent");
        var go = new GameObject("a");
        go.transform.SetParent(parent.transform);
        var probe = Add(go, "a");
        Host.RunFrame();
        // Drops the waking and first-frame callbacks, so the comparison sees only what the action
        // itself causes.
        Calls.Clear();
        switch (action)
        {
            case "disable component":
                probe.enabled = false;
                break;
            case "deactivate object":
                go.SetActive(false);
                break;
            case "deactivate parent":
                parent.SetActive(false);
                Assert.False(go.activeInHierarchy);
                // Deactivating the parent changes the child's state in the hierarchy but leaves
                // the child's own flag set.
                Assert.True(go.activeSelf);
                break;
            case "disable then enable":
                probe.enabled = false;
                probe.enabled = true;
                break;
        }
        Assert.Equal(expected, Calls);
        Calls.Clear();
        Host.RunFrame();
        var updated = Calls.Contains("a.Update");
        // Only the last action leaves the behaviour enabled, so it alone may be updated in the
        // next frame.
        Assert.Equal(action == "disable then enable", updated);
    }

    [Fact]
    public void Start_runs_once_even_after_re_enabling()
    {
        var probe = Add(new GameObject("a"), "a");
        Host.RunFrame();
        probe.enabled = false;
        probe.enabled = true;
        // Two frames, so that a Start wrongly queued again by the re-enabling would have time to
        // show up as a second entry.
        Frames(2);
        Assert.Single(Calls, c => c == "a.Start");
    }

    [Fact]
    public void Start_may_be_a_coroutine_that_spans_frames()
    {
        var go = new GameObject("a");
        var probe = Add(go, "a");
        probe.StartRoutine = () => Steps();
        IEnumerable<object?> StepsInner()
        {
            Calls.Add("step1");
            yield return null;
            Calls.Add("step2");
            yield return null;
            Calls.Add("step3");
        }
        // Turns the typed sequence into the untyped enumerator that the start routine returns.
        // Nothing in StepsInner runs until that enumerator is first advanced.
        System.Collections.IEnumerator Steps() => StepsInner().GetEnumerator();
        // The first frame runs the routine up to its first yield, and each later frame moves it on
        // by one step.
        Host.RunFrame();
        Assert.Contains("step1", Calls);
        Assert.DoesNotContain("step2", Calls);
        Host.RunFrame();
        Assert.Contains("step2", Calls);
        Host.RunFrame();
        Assert.Contains("step3", Calls);
    }

    [Fact]
    public void Behaviour_added_during_update_starts_next_frame()
    {
        var go = new GameObject("a");
        var added = false;
        Add(go, "a", (p, what) =>
        {
            // The flag keeps this to one addition; without it each later Update would add another
            // b.
            if (what == "Update" && !added)
            {
                added = true;
                Add(p.gameObject, "b");
            }
        });
        Host.RunFrame();
        Assert.DoesNotContain("b.Start", Calls);
        Assert.DoesNotContain("b.Update", Calls);
        Calls.Clear();
        Host.RunFrame();
        // The newcomer's Start comes ahead of everything else in the next frame, even the Update
        // of the older behaviour.
        Assert.Equal("b.Start", Calls[0]);
        Assert.True(Calls.IndexOf("b.Start") < Calls.IndexOf("b.Update"));
    }

    [Fact]
    public void Focus_and_pause_reach_every_behaviour()
    {
        var backend = (HeadlessBackend)Host.Backend;
        Add(new GameObject("a"), "a");
        Add(new GameObject("b"), "b");
        Host.RunFrame();
        Calls.Clear();
        // Changing the backend's state calls nothing by itself here; the frame that follows passes
        // the changes on to the behaviours.
        backend.IsFocused = false;
        backend.IsMinimized = true;
        Host.RunFrame();
        Assert.Contains("a.Focus:False", Calls);
        Assert.Contains("b.Focus:False", Calls);
        Assert.Contains("a.Pause:True", Calls);
        Assert.False(Application.isFocused);
    }

    [Fact]
    public void Components_are_found_by_derived_type_and_in_children()
    {
        var root = new GameObject("root");
        var child = new GameObject("child");
        child.transform.SetParent(root.transform);
        var hidden = new GameObject("hidden");
        hidden.transform.SetParent(root.transform);
        hidden.SetActive(false);
        var derived = hidden.AddComponent<DerivedProbe>();
        var onChild = child.AddComponent<Probe>();

        // The search skips the inactive object and returns the component on the active child.
        Assert.Same(onChild, root.GetComponentInChildren<Probe>());
        Assert.Null(root.GetComponent<Probe>());
        Assert.Equal([onChild], root.GetComponentsInChildren<Probe>());
        // With inactive objects included, the results follow sibling order, and a subclass counts
        // as a match for Probe.
        Assert.Equal(new Probe[] { onChild, derived }, root.GetComponentsInChildren<Probe>(includeInactive: true));
        Assert.Same(derived, hidden.GetComponent<MonoBehaviour>());
        Assert.Same(root.transform, child.transform.parent);
        Assert.Equal(1, hidden.transform.GetSiblingIndex());
    }

    /// <summary>
    /// Adds no behaviour of its own; it exists so that lookups by a base type have a subclass to
    /// find.
    /// </summary>
    private sealed class DerivedProbe : Probe;
}

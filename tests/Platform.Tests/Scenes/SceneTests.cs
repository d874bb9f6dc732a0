/*
 * Covers the timing of scene changes. SceneManager.LoadScene and LoadSceneAsync only queue a load;
 * the host carries it out during the next RunFrame, destroying unmarked objects, running the
 * registered builder and then reporting completion. The tests therefore check the state both
 * before and after that frame.
 */
using Platform;

namespace Platform.Tests.Scenes;

public sealed class SceneTests : EngineTestBase
{
    [Fact]
    public void Load_happens_at_the_end_of_the_frame_and_keeps_marked_objects()
    {
        var built = new List<string>();
        SceneManager.RegisterScene("one", () => { built.Add("one"); new GameObject("from one"); });
        SceneManager.RegisterScene("two", () => { built.Add("two"); new GameObject("from two"); });
        // The host's own LoadScene takes effect at once, so the objects made next belong to scene
        // "one".
        Host.LoadScene("one");
        var kept = new GameObject("kept");
        var child = new GameObject("kept child");
        child.transform.SetParent(kept.transform);
        EngineObject.DontDestroyOnLoad(child); // marks the whole root
        var dropped = new GameObject("dropped");
        Add(dropped, "d");

        var loads = new List<string>();
        // Subscribing after "one" was loaded is why only "two" is expected in this list.
        SceneManager.sceneLoaded += (scene, _) => loads.Add(scene.name);
        SceneManager.LoadScene("two");
        // The load is still pending here: the old scene is active and its objects are alive until
        // the frame runs.
        Assert.Equal("one", SceneManager.GetActiveScene().name);
        Assert.True(dropped.IsAlive);
        Host.RunFrame();

        Assert.Equal("two", SceneManager.GetActiveScene().name);
        Assert.Equal(["one", "two"], built);
        Assert.Equal(["two"], loads);
        Assert.True(kept.IsAlive);
        Assert.True(child.IsAlive);
        // Marked objects move to a scene of their own, which is how they escape the unloading.
        Assert.Equal("DontDestroyOnLoad", kept.scene.name);
        Assert.False(dropped.IsAlive);
        Assert.Contains("d.OnDestroy", Calls);
        Assert.Null(GameObject.Find("from one"));
        Assert.NotNull(GameObject.Find("from two"));
        Assert.NotNull(GameObject.Find("kept child"));
    }

    [Fact]
    public void Unknown_scene_is_logged_and_nothing_is_unloaded()
    {
        var go = new GameObject("stays");
        SceneManager.LoadScene("nowhere");
        Host.RunFrame();
        // The name has to be looked up before anything is destroyed, so a bad name costs an error
        // in the log and not the running scene.
        Assert.True(go.IsAlive);
        Assert.Contains(Logs, l => l.Type == LogType.Error && l.Message.Contains("nowhere"));
    }

    [Fact]
    public void Async_load_completes_its_operation()
    {
        SceneManager.RegisterScene("next", () => { });
        var op = SceneManager.LoadSceneAsync("next");
        Assert.False(op.isDone);
        var completed = false;
        // The handler is added while the operation is pending and is called during the frame that
        // finishes it.
        op.completed += _ => completed = true;
        Host.RunFrame();
        Assert.True(op.isDone);
        Assert.True(completed);
    }
}

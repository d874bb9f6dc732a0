/*
 * Checks that an exception thrown by game code is logged and stops neither the frame loop nor
 * other objects. Faults are planted in three places: a lifecycle callback, a coroutine and a scene
 * builder. The callback test uses Probe's hook, which runs after the call is recorded.
 */
using Platform;

namespace Platform.Tests.Loop;

public sealed class ExceptionIsolationTests : EngineTestBase
{
    [Theory]
    [InlineData("Awake")]
    [InlineData("OnEnable")]
    [InlineData("Start")]
    [InlineData("Update")]
    [InlineData("FixedUpdate")]
    [InlineData("LateUpdate")]
    [InlineData("OnDisable")]
    [InlineData("OnDestroy")]
    public void A_throwing_callback_is_logged_and_the_others_go_on(string callback)
    {
        var bad = new GameObject("bad");
        // The hook is handed over with the add because Awake and OnEnable run inside it.
        Add(bad, "bad", (p, what) =>
        {
            if (what == callback)
                throw new InvalidOperationException("boom in " + what);
        });
        var good = new GameObject("good");
        Add(good, "good");
        Frames(3);
        // Destroying the object and running a frame brings on OnDisable and OnDestroy, so those
        // two cases get to throw as well. The good object then has 3 + 1 = 4 updates.
        EngineObject.Destroy(bad);
        Host.RunFrame();

        Assert.Contains(Logs, l => l.Type == LogType.Exception && l.Message.Contains("boom in " + callback));
        Assert.Equal(4, Calls.Count(c => c == "good.Update"));
        Assert.False(bad.IsAlive);
    }

    [Fact]
    public void A_throwing_coroutine_ends_and_is_logged()
    {
        var go = new GameObject("a");
        var probe = Add(go, "a");
        static System.Collections.IEnumerator Faulty()
        {
            // The yield puts the exception in a later step of the routine. A single log line after
            // three frames shows that it was not resumed again.
            yield return null;
            throw new InvalidOperationException("routine failed");
        }
        probe.StartCoroutine(Faulty());
        Frames(3);
        Assert.Single(Logs, l => l.Message.Contains("routine failed"));
        Assert.Equal(3, Calls.Count(c => c == "a.Update"));
    }

    [Fact]
    public void A_throwing_scene_builder_is_logged_and_the_scene_still_loads()
    {
        SceneManager.RegisterScene("broken", () => throw new InvalidOperationException("bad scene"));
        SceneManager.LoadScene("broken");
        Host.RunFrame();
        Assert.Equal("broken", SceneManager.GetActiveScene().name);
        Assert.Contains(Logs, l => l.Message.Contains("bad scene"));
    }
}

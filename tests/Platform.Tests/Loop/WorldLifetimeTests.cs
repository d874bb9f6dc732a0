/*
 * Checks which world the static engine calls act on as hosts are created, nested and disposed. The
 * class makes its own hosts through NewHost instead of using EngineTestBase, whose host would
 * already be running when the no-host checks begin.
 */
using Platform;

namespace Platform.Tests.Loop;

/// <summary>A world lives from its host's creation to its disposal; outside every host there is none.</summary>
[Collection("engine")]
public sealed class WorldLifetimeTests
{
    private static GameHost NewHost(IReadOnlyDictionary<string, Action>? scenes = null) =>
        new(new HeadlessBackend(0.1), new GameHostOptions { Scenes = scenes });

    [Fact]
    public void Outside_a_host_engine_calls_fail_saying_a_host_is_needed()
    {
        // One call each for objects, scenes, paths, preferences and time, since all of them must
        // fail with the same message.
        var calls = new Action[]
        {
            () => _ = new GameObject("early"),
            () => SceneManager.RegisterScene("early", () => { }),
            () => _ = Application.persistentDataPath,
            () => PlayerPrefs.SetInt("k", 1),
            () => _ = Time.time,
        };
        foreach (var call in calls)
        {
            var e = Assert.Throws<InvalidOperationException>(call);
            Assert.Equal("No engine is running: create a GameHost before using engine objects, scenes or services.", e.Message);
        }
        using (NewHost())
            Assert.NotNull(new GameObject("inside"));
        // Disposing the only host brings back the state before it, so the same call fails again.
        Assert.Throws<InvalidOperationException>(() => new GameObject("after"));
    }

    [Fact]
    public void A_host_made_while_another_runs_has_its_own_world_and_hands_the_first_back_at_its_end()
    {
        using var outer = NewHost();
        _ = new GameObject("outer object");
        using (var inner = NewHost())
        {
            Assert.Null(GameObject.Find("outer object"));
            _ = new GameObject("inner object");
            // Quitting before the run makes it return 0 of the 5 frames asked for. The outer host
            // later runs all 3 of its own, so the request did not leak out.
            Application.Quit();
            Assert.Equal(0, inner.Run(5));
        }
        // The inner host is disposed here, and the static Find searches the outer world again.
        Assert.NotNull(GameObject.Find("outer object"));
        Assert.Null(GameObject.Find("inner object"));
        // The inner run's quit was its own.
        Assert.Equal(3, outer.Run(3));
    }

    [Fact]
    public void The_hosts_scenes_are_registered_with_its_world_and_gone_with_it()
    {
        var built = 0;
        using (var host = NewHost(new Dictionary<string, Action> { ["first"] = () => built++ }))
        {
            Assert.True(SceneManager.IsRegistered("first"));
            host.LoadScene("first");
            // The builder has run by the time LoadScene on the host returns, with no frame needed.
            Assert.Equal(1, built);
        }
        using (NewHost())
            Assert.False(SceneManager.IsRegistered("first"));
    }
}

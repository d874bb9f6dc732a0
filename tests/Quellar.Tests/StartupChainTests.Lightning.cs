/*
 * Checks the battle's lightning bolt in two ways: cast by its button, it must keep one end on a
 * moving target until it ends, and with the battle opened for lightning, a second bolt must follow
 * the first. Both tests find the bolt as the only BezierLine under World.
 */
using System.Numerics;
using Platform;
using VantorLib;
using VantorLib.Effects;

namespace Quellar.Tests;

public sealed partial class StartupChainTests
{
    [Fact]
    public void The_lightning_skill_draws_a_bolt_that_follows_its_hopping_target_and_ends_itself()
    {
        OpenBattle();

        Press(GameObject.Find("BattleScreen")!.transform, "LightningButton");
        FramesUntil(() => Log.Contains("Lightning from Knight to Rogue"), "the lightning");
        var bolt = GameObject.Find("World")!.GetComponentsInChildren<BezierLine>().Single();
        var lr = bolt.GetComponent<LineRenderer>()!;
        var rogue = GameObject.Find("Rogue")!.transform;
        var spark = bolt.transform.GetChild(0);
        Assert.NotNull(spark.GetComponent<EffectDict>());
        var followed = 0;
        while (bolt.IsAlive && followed < 20)
        {
            // The target moves (its hops and a push of our own): the bolt's target end goes with it.
            rogue.position += new Vector3(0f, 0f, 0.02f);
            // The push comes before the frame, so the bolt has to pick up the new position within
            // that same frame.
            Frames(1);
            // The bolt may end during the frame just run. IsAlive is tested first, so the renderer
            // of an ended bolt is not read.
            if (!bolt.IsAlive || !lr.enabled)
                break;
            // The line's points are local to the bolt, so point 0 is taken to world space before
            // it is compared with the target.
            var end = bolt.transform.TransformPoint(lr.GetPosition(0));
            Assert.True(Vector3.Distance(rogue.position, end) < 1e-3f, $"bolt ends at {end}, the target is at {rogue.position}");
            followed++;
        }
        // The loop can also stop early, so this keeps a bolt that vanished at once from passing
        // unmeasured.
        Assert.True(followed >= 10, $"followed for {followed} frames only");
        FramesUntil(() => !bolt.IsAlive, "the bolt to end");
    }

    [Fact]
    public void Opened_for_the_lightning_the_battle_casts_the_next_bolt_once_one_has_ended()
    {
        LaunchOptions.SetLobby("Battle");
        LaunchOptions.SetBattle("lightning");
        Start();
        FramesUntil(() => Log.Contains("Battle shown"), "the battle screen");
        // Counts the casts instead of looking for one line, since the first bolt's line would also
        // satisfy the wait for the second.
        FramesUntil(() => Log.Count(l => l.StartsWith("Lightning from ", StringComparison.Ordinal)) == 1, "the first bolt");
        var first = GameObject.Find("World")!.GetComponentsInChildren<BezierLine>().Single();
        FramesUntil(() => !first.IsAlive, "the first bolt to end");
        FramesUntil(() => Log.Count(l => l.StartsWith("Lightning from ", StringComparison.Ordinal)) == 2, "the second bolt");
        Assert.DoesNotContain(Log, l => l.Contains("destroyed", StringComparison.Ordinal));
    }
}

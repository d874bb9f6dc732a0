using System.Numerics;
using Platform;
using VantorLib;
using VantorLib.Effects;

namespace Vantor.Tests.effects;

/// <summary>Lines on the headless clock at 0.125 s a frame, so the window's fractions come out exact.</summary>
public sealed class BezierLineTests : VantorEngineTestBase
{
    private const float Dt = 0.125f;

    public BezierLineTests()
        : base(Dt)
    {
        // The first frame has no elapsed time: one frame makes every later one a whole step.
        Frames(1);
    }

    /// <summary>A line object with a mover and nodes at the given local positions, built inactive so its fields can be set first.</summary>
    private static (BezierLine Line, LineRenderer Renderer) NewLine(Vector3[] nodes, float nodeScale = 0f, Action<BezierLine>? setup = null, bool worldSpace = false)
    {
        var go = new GameObject("line");
        go.SetActive(false);
        var lr = go.AddComponent<LineRenderer>();
        lr.useWorldSpace = worldSpace;
        lr.widthCurve = new AnimationCurve(new Keyframe(0f, 0.2f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0.2f));
        var g = new Gradient();
        g.SetKeys([new GradientColorKey(Color.white, 0f), new GradientColorKey(Color.blue, 1f)], [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0.5f, 1f)]);
        lr.colorGradient = g;
        var mover = new GameObject("mover");
        mover.transform.SetParent(go.transform, false);
        for (var i = 0; i < nodes.Length; i++)
        {
            var node = new GameObject("node" + i);
            node.transform.SetParent(go.transform, false);
            node.transform.localPosition = nodes[i];
            // The handle is the node's right axis times its x scale: 0 makes straight segments.
            node.transform.localScale = new Vector3(nodeScale, 1f, 1f);
        }
        var line = go.AddComponent<BezierLine>();
        line.rngPower = 0f;
        line.autoPlay = false;
        setup?.Invoke(line);
        go.SetActive(true);
        return (line, lr);
    }

    private static Vector3[] Nodes(params float[] xs) => xs.Select(x => new Vector3(x, 0f, 0f)).ToArray();

    [Fact]
    public void Two_nodes_a_unit_apart_at_step_a_quarter_give_five_points_eased_along_the_segment()
    {
        var (line, lr) = NewLine(Nodes(0f, 1f), setup: l => l.step = 0.25f);
        line.CreateLine();
        // Point 0 is the target end (child 1); t = 0, 0.25, 0.5, 0.75 and the end node.
        Assert.Equal([0f, 0.15625f, 0.5f, 0.84375f, 1f], lr.positions.Select(p => p.X));
        Assert.Equal(1f, line.length, 5);
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 10f)]
    public void A_world_space_renderer_samples_the_nodes_world_positions(bool worldSpace, float shift)
    {
        var (line, lr) = NewLine(Nodes(0f, 1f), setup: l => l.step = 0.25f, worldSpace: worldSpace);
        line.transform.position = new Vector3(10f, 0f, 0f);
        line.CreateLine();
        Assert.Equal(shift, lr.GetPosition(0).X);
        Assert.Equal(shift + 1f, lr.GetPosition(4).X);
    }

    [Fact]
    public void A_cloned_line_draws_through_its_own_renderer_and_nodes()
    {
        var (line, lr) = NewLine(Nodes(0f, 1f), setup: l => l.step = 0.25f);
        line.gameObject.SetActive(false);
        var copy = EngineObject.Instantiate(line.gameObject).GetComponent<BezierLine>()!;
        var copyRenderer = copy.GetComponent<LineRenderer>()!;
        copy.transform.GetChild(2).localPosition = new Vector3(2f, 0f, 0f);
        copy.gameObject.SetActive(true);
        copy.CreateLine();
        Assert.Same(copyRenderer, copy.lr);
        Assert.Equal(2f, copyRenderer.GetPosition(copyRenderer.positionCount - 1).X);
        Assert.Equal(0, lr.positionCount);
        // The clone's renderer carries the authored curve: its three keys, two more and four per gap.
        Assert.Equal(3 + 2 + 4 * 3, copyRenderer.widthCurve.length);
    }

    [Fact]
    public void A_segment_shorter_than_the_step_restarts_beside_its_far_node_and_gives_three_points()
    {
        var far = new Vector3(2f, 1f, 0f);
        var (line, lr) = NewLine([far - new Vector3(0.01f, 0f, 0f), far]);
        line.CreateLine();
        Assert.Equal(3, lr.positionCount);
        Assert.Equal(far + new Vector3(0.1f, 0.1f, 0.1f), lr.GetPosition(0));
        Assert.Equal(far, lr.GetPosition(2));
    }

    [Fact]
    public void Later_segments_skip_their_first_sample_and_handles_turn_with_the_inverse_of_the_lines_rotation()
    {
        var (line, lr) = NewLine(Nodes(0f, 1f, 2f), nodeScale: 1f, setup: l => l.step = 0.25f);
        // Turned a quarter about z: the nodes' right axes point up in the world, the handles still along local x.
        line.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        line.CreateLine();
        Assert.Equal(9, lr.positionCount);
        var p = lr.positions;
        Assert.All(p, v => Assert.Equal(0f, v.Y, 5));
        // Controls (0,0,0), (−1,0,0), (2,0,0), (1,0,0) at t = 0.25.
        Assert.Equal(-0.125f, p[1].X, 5);
        Assert.Equal(1f, p[4].X, 5);
        Assert.Equal(2f, p[8].X, 5);
    }

    [Fact]
    public void The_head_reaches_the_target_end_after_the_duration_and_the_tail_after_its_share_more()
    {
        var (line, _) = NewLine(Nodes(0f, 1f));
        line.CreateLine();
        Assert.Equal(1f, line.StartFraction);
        var elapsed = 0f;
        while (elapsed < 0.5f)
        {
            Frames(1);
            elapsed += Dt;
        }
        Assert.Equal(0f, line.StartFraction);
        Assert.Equal(0.5f, line.EndFraction);
        Frames(2);
        Assert.Equal(0f, line.EndFraction);
    }

    [Fact]
    public void Enabling_with_auto_play_builds_the_line_and_steps_it_once_more()
    {
        Frames(1);
        var (line, lr) = NewLine(Nodes(0f, 1f), setup: l => l.autoPlay = true);
        // Two frame times at once: the build's own step and the enable's.
        Assert.Equal(1f - 2f * Dt / 0.5f, line.StartFraction);
        Assert.True(lr.positionCount > 2);
    }

    [Fact]
    public void A_bare_mover_is_destroyed_on_arrival_and_the_line_once_its_tail_is_gone()
    {
        var (line, _) = NewLine(Nodes(0f, 1f, 3f), setup: l => l.autoPlay = true);
        var mover = line.transform.GetChild(0).gameObject;
        var target = line.transform.GetChild(1);
        Frames(1);
        Assert.True(mover.transform.localPosition.X > 0f);
        Assert.True(mover.IsAlive);
        while (line.StartFraction > 0f)
            Frames(1);
        Assert.Equal(target.localPosition, mover.transform.localPosition);
        Frames(1);
        Assert.False(mover.IsAlive);
        Assert.True(line.IsAlive);
        while (line.IsAlive && line.EndFraction > 0f)
            Frames(1);
        Frames(1);
        Assert.False(line.IsAlive);
    }

    [Fact]
    public void A_mover_effect_dies_once_on_arrival_and_the_line_waits_for_it()
    {
        new GameObject("TimeTikcer").AddComponent<TimeTicker>().StopTicking();
        var (line, _) = NewLine(Nodes(0f, 1f), setup: l =>
        {
            var fx = l.transform.GetChild(0).gameObject.AddComponent<EffectDict>();
            fx.Reset();
            l.autoPlay = true;
        });
        var fx = line.transform.GetChild(0).GetComponent<EffectDict>()!;
        Assert.True(fx.playing);
        Frames(12);
        Assert.True(fx.dying);
        Assert.False(fx.playing);
        Assert.True(line.EndFraction <= 0f);
        Assert.True(line.IsAlive);
    }

    [Fact]
    public void Enabling_again_rebuilds_and_replays_the_line_with_the_keys_saved_the_first_time()
    {
        var (line, lr) = NewLine(Nodes(0f, 1f), setup: l => l.autoSuicide = false);
        line.CreateLine();
        Frames(3);
        Assert.Equal(5 + 4 * 3, lr.widthCurve.length);
        line.enabled = false;
        Frames(1);
        Assert.Equal(0.25f, line.StartFraction);
        line.autoPlay = true;
        line.enabled = true;
        // The renderer now holds the line's own keys; the rebuild lays out the authored ones again.
        Assert.Equal(5 + 4 * 3, lr.widthCurve.length);
        Assert.Equal(1f - 2f * Dt / 0.5f, line.StartFraction);
    }

    [Fact]
    public void Moving_the_target_end_weighs_the_offset_down_to_nothing_at_the_source()
    {
        var (line, lr) = NewLine(Nodes(0f, 1f), setup: l => l.step = 0.25f);
        line.CreateLine();
        var before = lr.positions;
        var offset = new Vector3(0f, 2f, -1f);
        line.RefreshTargetPos(before[0] + offset);
        var after = lr.positions;
        float[] factor = [1f, 0.5625f, 0.25f, 0.0625f, 0f];
        for (var i = 0; i < 5; i++)
            Assert.Equal(offset * factor[i], after[i] - before[i]);
        Assert.Equal(1f, line.length, 5);
    }

    [Fact]
    public void Without_gaps_the_width_curve_has_the_authored_keys_and_two_more()
    {
        var (line, lr) = NewLine(Nodes(0f, 1f), setup: l => l.breakPointCount = 0);
        line.CreateLine();
        Assert.Equal(3 + 2, lr.widthCurve.length);
        Assert.Empty(line.GapPoints!);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Each_gaps_points_lie_in_order_inside_its_slice(int seed)
    {
        RandomSource.InitState(seed);
        var (line, _) = NewLine(Nodes(0f, 10f), setup: l => l.breakPointCount = 4);
        line.CreateLine();
        var p = line.Points!.Length;
        var gaps = line.GapPoints!;
        Assert.Equal(12, gaps.Length);
        var slice = 0.75f / 4f;
        for (var b = 0; b < 4; b++)
        {
            var (a, m, z) = (gaps[3 * b], gaps[3 * b + 1], gaps[3 * b + 2]);
            Assert.InRange(a, (int)MathF.Floor((0.1f + b * slice) * p), m);
            Assert.InRange(z, m, (int)MathF.Ceiling((0.1f + (b + 1) * slice) * p));
            // At least half the slice wide.
            Assert.True(z - a >= (int)(slice * 0.5f * p) - 1, $"gap {b} spans {a}..{z}");
        }

        // The noise's nine phases are drawn first, then one width per gap, each gap ending where its slice ends.
        RandomSource.InitState(seed);
        for (var i = 0; i < 9; i++)
            _ = RandomSource.value;
        for (var b = 0; b < 4; b++)
        {
            var width = slice * (0.5f + 0.5f * RandomSource.value);
            // Sums in another order may round across an index.
            var start = (int)MathF.Floor((0.1f + (b + 1) * slice - width) * p);
            Assert.InRange(gaps[3 * b], start - 1, start + 1);
        }
    }

    [Fact]
    public void Fewer_than_two_nodes_warn_and_leave_the_line_idle()
    {
        var (line, lr) = NewLine(Nodes(0f), setup: l => l.autoPlay = true);
        Assert.Contains(Messages, m => m.Contains("BezierLine needs a mover and at least two nodes", StringComparison.Ordinal));
        Frames(3);
        Assert.Equal(0, lr.positionCount);
        Assert.Null(line.Points);
        line.RefreshTargetPos(Vector3.One);
        Assert.True(line.IsAlive);
    }

    [Fact]
    public void In_distance_mode_the_window_follows_the_length_and_the_mover_rides_at_the_head()
    {
        var (line, lr) = NewLine(Nodes(0f, 2f), setup: l =>
        {
            l.floatSpeed = false;
            l.containerRot = false;
        });
        line.CreateLine();
        Frames(3);
        // Without noise the current lengths are the created ones: the colour keys at 0 and 1 sit at the head and tail.
        var start = line.StartFraction;
        Assert.Equal(0.25f, start);
        var times = lr.colorGradient.colorKeys.Select(k => k.time).ToArray();
        Assert.Equal(start, times[0], 5);
        Assert.Equal(line.EndFraction, times[1], 5);
        var mover = line.transform.GetChild(0);
        Assert.Equal(2f * start, mover.localPosition.X, 4);

        // In index mode the head runs over the eased samples instead.
        var (byIndex, lr2) = NewLine(Nodes(0f, 2f));
        // Built inside the run, its own step already takes a frame time.
        byIndex.CreateLine();
        Frames(2);
        Assert.Equal(0.25f, byIndex.StartFraction);
        Assert.NotEqual(byIndex.StartFraction, lr2.colorGradient.colorKeys[0].time, 3);
    }

    // Seed 11, three nodes with short handles, noise on, three gaps; 0.375 s after the build (head at 0.25).
    // Slots: 0 before the window, 1 to 3 the authored keys, 4 after them, then four keys for each gap.
    private static readonly (int Slot, float Time, float Value)[] s_goldenKeys =
    [
        (0, 0.30315793f, 0f),
        (1, 0.3032579f, 0.2f),
        (2, 0.5567789f, 1f),
        (3, 0.8103f, 0.2f),
        (4, 0.8104f, 0.2f),
        (5, 0.17084703f, 0.2f),
        (6, 0.3170205f, 0.2019066f),
        (7, 0.3170205f, 0.2019066f),
        (8, 0.39851946f, 0.45798516f),
        (9, 0.4201118f, 0.78022885f),
        (10, 0.45372897f, 0.5f),
        (11, 0.45372897f, 0.5f),
        (12, 0.55051816f, 0.78022873f),
        (13, 0.7416632f, 0.26314324f),
        (14, 0.8016141f, 0f),
        (15, 0.8878744f, 0f),
        (16, 0.9357489f, 0.2f),
    ];

    [Fact]
    public void The_width_keys_of_a_fixed_frame_match_the_recorded_table()
    {
        RandomSource.InitState(11);
        var go = new GameObject("line");
        go.SetActive(false);
        var lr = go.AddComponent<LineRenderer>();
        lr.useWorldSpace = false;
        lr.widthCurve = new AnimationCurve(new Keyframe(0f, 0.2f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0.2f));
        new GameObject("mover").transform.SetParent(go.transform, false);
        foreach (var x in new[] { 0f, 1f, 2.5f })
        {
            var node = new GameObject("node");
            node.transform.SetParent(go.transform, false);
            node.transform.localPosition = new Vector3(x, x * 0.5f, 0f);
            node.transform.localScale = new Vector3(0.3f, 1f, 1f);
        }
        var line = go.AddComponent<BezierLine>();
        line.autoPlay = false;
        go.SetActive(true);
        line.CreateLine();
        Frames(3);

        Assert.Equal(0.25f, line.StartFraction);
        Assert.Equal(58, line.Points!.Length);
        Assert.Equal([10, 15, 20, 24, 29, 34, 41, 45, 49], line.GapPoints!);
        var keys = line.WidthKeys!;
        Assert.Equal(s_goldenKeys.Length, keys.Length);
        foreach (var (slot, time, value) in s_goldenKeys)
        {
            Assert.Equal(time, keys[slot].time, 5);
            Assert.Equal(value, keys[slot].value, 5);
        }
        // The extra keys hug the window: the head's fraction less a nudge, the last authored key's plus one.
        Assert.Equal(keys[1].time - 0.0001f, keys[0].time, 6);
        Assert.Equal(keys[3].time + 0.0001f, keys[4].time, 6);
        // A gap's outer keys are weighted towards its inside.
        Assert.Equal((0f, 1f), (keys[5].inWeight, keys[5].outWeight));
        Assert.Equal((1f, 0f), (keys[8].inWeight, keys[8].outWeight));
    }
}

/*
 * Compares motion, colour and time-scale components with values worked out by hand for exact
 * moments. A typical test adds a component, sets its fields, runs the starting frame, then steps
 * on and samples the object once a frame into a list. Sample i is taken after i + 1 further
 * frames, at (i + 1) × 0.125 s, so changing the step or the number of frames before sampling
 * shifts the expected indices.
 */
using System.Numerics;
using Platform;
using Platform.UI;
using VantorLib.Effects;

namespace Vantor.Tests.effects;

/// <summary>
/// Motion components on a clock of 0.125 s a frame (exact in binary, so cycle borders land on frames).
/// A component starts in its first frame and moves from the next one on: <see cref="Started"/> runs that frame.
/// </summary>
public sealed class MotionTests : VantorEngineTestBase
{
    private const float Step = 0.125f;

    public MotionTests() : base(Step)
    {
    }

    private void Started() => Frames(1);

    /// <summary>
    /// Euler angles come back as 0 to 360, so the upper half is folded to negative: 343.125 becomes
    /// -16.875, and a small tilt either way stays near 0.
    /// </summary>
    private static float RollDegrees(Transform t)
    {
        var z = t.localEulerAngles.Z;
        return z > 180f ? z - 360f : z;
    }

    [Fact]
    public void Swinger_winds_up_swings_past_its_base_and_rests()
    {
        var go = new GameObject("banner");
        var swing = go.AddComponent<Swinger>();
        swing.targetAngle = new Vector3(0f, 0f, 30f);
        Started();
        var angles = new List<float>();
        for (var i = 0; i < 48; i++)
        {
            Frames(1);
            angles.Add(RollDegrees(go.transform));
        }
        // Frame n ends at n × 0.125 s.
        Assert.Equal(30f, angles[6], 3); // 0.875 s: past 5/6 of the wind-up
        Assert.Equal(30f, angles[7], 3); // 1 s
        // The banner has crossed its base and stands at 9/16 of the 30 degrees on the other side.
        Assert.Equal(-16.875f, angles[11], 3); // 1.5 s
        Assert.Equal(0f, angles[23], 3); // 3 s: the swing has died out
        Assert.All(angles.GetRange(23, 16), a => Assert.Equal(0f, a, 3)); // rests for the cycle gap
        Assert.True(angles[40] > 0f); // 5.125 s: the next wind-up
    }

    [Theory]
    [InlineData(1f, 90f)]
    [InlineData(0.5f, 45f)]
    [InlineData(0f, 0f)]
    public void Rotator_turns_by_its_speed_times_its_time_scale(float timeScale, float degrees)
    {
        var go = new GameObject("pickup");
        var rot = go.AddComponent<Rotator>();
        rot.speed = new Vector3(0f, 90f, 0f);
        rot.timeScale = timeScale;
        Started();
        // Eight frames make 1 s, so a time scale of one half gives 90 × 0.5 × 1 = 45 degrees.
        Frames(8);
        Assert.Equal(degrees, go.transform.localEulerAngles.Y, 3);
    }

    [Fact]
    public void Bouncer_waits_then_hops_with_damped_sub_hops_and_rests_until_the_next_cycle()
    {
        var go = new GameObject("unit");
        go.transform.localPosition = new Vector3(3f, 1f, 0f);
        var b = go.AddComponent<Bouncer>();
        // Starting the timer at -1 holds the unit still for the first 8 frames, so the timer reads
        // (i + 1) × 0.125 - 1 at sample i. A maxRotation of 0 takes the tilt out, and heights are
        // recorded relative to the base y of 1.
        b.timer = -1f;
        b.targetPosY = 1f;
        b.maxRotation = 0f;
        b.cycleGap = 4f;
        Started();
        var ys = new List<float>();
        for (var i = 0; i < 48; i++)
        {
            Frames(1);
            ys.Add(go.transform.localPosition.Y - 1f);
            Assert.Equal(0f, RollDegrees(go.transform), 4);
            Assert.Equal(3f, go.transform.localPosition.X);
        }
        Assert.All(ys.GetRange(0, 8), y => Assert.Equal(0f, y, 5)); // the wait and the start of the hop
        Assert.Equal(1f, ys[11], 4); // timer 0.5: the top of the first hop
        // Timer 1.25: the first hop ended at 1 and the second lasts 0.5, so this is its middle.
        Assert.Equal(0.25f, ys[17], 4); // the second hop, half as long, a quarter as high
        Assert.All(ys.GetRange(25, 14), y => Assert.Equal(0f, y, 5)); // bounces used up: at rest
        // Timer 4.5 is one cycle gap of 4 after the first top at 0.5.
        Assert.Equal(1f, ys[43], 4); // the next cycle's first hop
    }

    [Fact]
    public void Bouncer_lerps_clamp_and_tilt_alternates()
    {
        // The seed keeps the run repeatable, and the checks are bounds rather than exact values: 8
        // degrees either way with a little rounding room, and a height with some headroom over the
        // target of 1.
        RandomSource.InitState(7);
        var go = new GameObject("unit");
        var b = go.AddComponent<Bouncer>();
        b.targetPosY = 1f;
        for (var i = 0; i < 16; i++)
        {
            Frames(1);
            Assert.InRange(RollDegrees(go.transform), -8.001f, 8.001f);
            Assert.InRange(go.transform.localPosition.Y, 0f, 1.3f);
        }
    }

    [Fact]
    public void SoftBouncer_squashes_to_its_deepest_half_way_through_the_prepare_time()
    {
        var go = new GameObject("unit");
        go.transform.localScale = new Vector3(2f, 1f, 1f);
        go.AddComponent<SoftBouncer>();
        Started();
        Frames(2); // subTimer 0.25 = prepareTime / 2
        Assert.Equal(-0.2f, go.transform.localPosition.Y, 4);
        var s = go.transform.localScale;
        // The squash multiplies y by 0.6 and divides x and z by it, each from the object's own
        // base scale, so x starts from 2 and becomes about 3.33.
        Assert.Equal(2f / 0.6f, s.X, 3);
        Assert.Equal(0.6f, s.Y, 3);
        Assert.Equal(1f / 0.6f, s.Z, 3);
        Frames(6); // 1 s: in flight and stretched upwards
        Assert.True(go.transform.localPosition.Y > 0f);
    }

    [Fact]
    public void Time_scale_zero_freezes_the_clocks()
    {
        var go = new GameObject("unit");
        var b = go.AddComponent<SoftBouncer>();
        b.timeScale = 0f;
        var s = go.AddComponent<Swinger>();
        s.targetAngle = new Vector3(0f, 0f, 30f);
        s.timeScale = 0f;
        Frames(10);
        Assert.Equal(0f, b.timer);
        Assert.Equal(0f, s.timer);
        Assert.Equal(Vector3.Zero, go.transform.localPosition);
    }

    [Fact]
    public void ColorBreath_pulses_between_its_colours_with_twice_its_cycle_time()
    {
        var go = new GameObject("label");
        var image = go.AddComponent<Image>();
        var breath = go.AddComponent<ColorBreath>();
        breath.color_0 = new Color(0f, 0f, 0f, 1f);
        breath.color_1 = new Color(1f, 1f, 1f, 1f);
        Started();
        Assert.Equal(0.5f, image.color.r, 4);
        var reds = new List<float>();
        for (var i = 0; i < 36; i++)
        {
            Frames(1);
            reds.Add(image.color.r);
        }
        // A full pulse takes 6 s and the samples match 0.5 + 0.5 × sin(2π t / 6): a quarter of it,
        // 1.5 s, reaches color_1, half is the middle again, and three quarters, 4.5 s, reaches
        // color_0.
        Assert.Equal(1f, reds[11], 4); // 1.5 s
        Assert.Equal(0.5f, reds[23], 4); // 3 s
        Assert.Equal(0f, reds[35], 4); // 4.5 s
    }

    [Fact]
    public void ColorFlash_moves_from_the_found_colour_towards_a_picked_one()
    {
        var go = new GameObject("warning");
        var image = go.AddComponent<Image>();
        image.color = new Color(0f, 0f, 0f, 1f);
        var flash = go.AddComponent<ColorFlash>();
        // Both colours and both times are made equal, so whichever is picked the result is the
        // same. The image starts black, so its red channel is the blend factor itself, about
        // 0.5196 after one frame.
        flash.color_0 = flash.color_1 = new Color(1f, 0f, 0f, 1f);
        flash.time_0 = flash.time_1 = 10f;
        Started();
        Frames(1);
        // time = 0.125 π; factor 0.5 + 0.5 sin(time / 10).
        Assert.Equal(0.5f + 0.5f * MathF.Sin(0.125f * MathF.PI / 10f), image.color.r, 4);
    }

    [Fact]
    public void Auto_change_eases_the_time_scale_down_after_the_delay()
    {
        var go = new GameObject("fx");
        var rot = go.AddComponent<Rotator>();
        rot.enableAutoChange = true;
        Frames(1);
        Assert.True(rot.timeScale > 0.7f);
        Frames(6); // 0.75 s of tweening: past delay + ease time
        Assert.Equal(0.1f, rot.timeScale, 4);
    }

    [Fact]
    public void TimeScaler_hands_a_changed_time_scale_to_its_systems_and_animators_raising_negatives_to_zero()
    {
        var root = new GameObject("fx");
        var ps = root.AddComponent<ParticleSystem>();
        var child = new GameObject("sparks");
        child.transform.SetParent(root.transform, false);
        var ps2 = child.AddComponent<ParticleSystem>();
        var animator = root.AddComponent<Animator>();
        var scaler = root.AddComponent<TimeScaler>();
        scaler.Reset();
        scaler.animators.Add(animator);
        Assert.Equal(new[] { ps, ps2 }, scaler.particles);
        Frames(1);
        Assert.Equal(1f, ps.main.simulationSpeed);
        scaler.timeScale = 0.3f;
        Frames(1);
        Assert.Equal(0.3f, ps.main.simulationSpeed);
        Assert.Equal(0.3f, ps2.main.simulationSpeed);
        Assert.Equal(0.3f, animator.speed);
        // Overwrites the speed behind the scaler's back: if the scaler wrote its value every
        // frame, the 2 would be back at 0.3 after the next one.
        ps.main.simulationSpeed = 2f;
        Frames(1);
        Assert.Equal(2f, ps.main.simulationSpeed); // nothing happens while unchanged
        scaler.timeScale = -1f;
        Frames(1);
        // The raised value is also stored back in the scaler's own field, not just passed on.
        Assert.Equal(0f, scaler.timeScale);
        Assert.Equal(0f, ps.main.simulationSpeed);
        Assert.Equal(0f, animator.speed);
    }

    [Fact]
    public void Simulation_speed_zero_freezes_a_particle_system()
    {
        var go = new GameObject("fx");
        var ps = go.AddComponent<ParticleSystem>();
        ps.main.simulationSpeed = 0f;
        Frames(4);
        Assert.Equal(0, ps.particleCount);
        // The same system emits within 0.5 s once its speed is 1, which shows that the speed
        // caused the zero count above.
        ps.main.simulationSpeed = 1f;
        Frames(4);
        Assert.True(ps.particleCount > 0);
    }
}

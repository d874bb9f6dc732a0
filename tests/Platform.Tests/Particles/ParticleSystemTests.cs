/*
 * Covers emission, bursts, stopping, child systems, start shapes, and the curves and random points
 * particles draw on. Make builds a system with a one-second cycle, and the tests run frames and
 * count live particles; the shape test instead emits by hand and inspects the particles before any
 * frame has moved them. Tests that depend on chance seed the random source first, so their results
 * repeat.
 */
using System.Numerics;
using Platform;

namespace Platform.Tests.Particles;

/// <summary>Particle systems on the headless clock (0.1 s a frame; the first frame has no elapsed time).</summary>
public sealed class ParticleSystemTests : EngineTestBase
{
    /// <summary>
    /// The system starts playing by itself once added, so callers need no Play call. A parent, when
    /// given, is set before the component is added.
    /// </summary>
    private static ParticleSystem Make(string name, bool loop = true, float rate = 10f, float lifetime = 1f, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent is not null)
            go.transform.SetParent(parent, false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.main.loop = loop;
        ps.main.duration = 1f;
        ps.main.startLifetime = new MinMaxCurve(lifetime);
        ps.emission.rateOverTime = new MinMaxCurve(rate);
        return ps;
    }

    [Fact]
    public void Rate_emits_per_second_and_particles_die_at_their_lifetime()
    {
        RandomSource.InitState(1);
        var ps = Make("p", rate: 10f, lifetime: 0.55f);
        Assert.True(ps.isPlaying);
        Frames(6); // 0.5 s: five particles, none older than their lifetime yet
        // Six frames make 0.5 s because the first adds no time, and ten a second gives five. The
        // oldest is still younger than 0.55 s.
        Assert.Equal(5, ps.particleCount);
        Frames(5); // 1.0 s: the first ones have died, the rate keeps about five alive
        // The count may be five or six, depending on whether a particle at the edge of its
        // lifetime is still there.
        Assert.InRange(ps.particleCount, 5, 6);
        ps.Stop();
        Assert.False(ps.isEmitting);
        // Stopping ends emission only; particles already out live on until their time is up.
        Assert.True(ps.AnyAlive());
        // Another 0.7 s outlasts the 0.55 s lifetime of even the newest particle.
        Frames(7);
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isStopped);
    }

    [Fact]
    public void A_one_shot_system_bursts_once_and_stops_at_the_cycle_end()
    {
        var ps = Make("p", loop: false, rate: 0f, lifetime: 5f);
        ps.emission.bursts.Add(new ParticleSystemBurst(0f, 7));
        Frames(2);
        Assert.Equal(7, ps.particleCount);
        Frames(12); // past the 1 s cycle: no second burst
        // The clock is at 1.3 s. The 5 s lifetime keeps the first burst alive, so a second one
        // would show as 14.
        Assert.Equal(7, ps.particleCount);
        Assert.False(ps.isPlaying);
        // A system past its cycle no longer plays but can still have live particles.
        Assert.True(ps.AnyAlive());
    }

    [Fact]
    public void A_looping_system_bursts_every_cycle_up_to_its_maximum()
    {
        var ps = Make("p", rate: 0f, lifetime: 10f);
        ps.main.maxParticles = 12;
        ps.emission.bursts.Add(new ParticleSystemBurst(0f, 5));
        // Restarting before any frame must not double the first burst: the count below is 5, not
        // 10.
        ps.Stop();
        ps.Play();
        Frames(2);
        Assert.Equal(5, ps.particleCount);
        Frames(10);
        // Now at 1.1 s, the second cycle has added its burst. With a 10 s lifetime nothing dies
        // during this test, so the count only grows.
        Assert.Equal(10, ps.particleCount);
        Frames(10);
        // The third burst, just after 2 s, finds room for only two of its five particles under the
        // limit of 12.
        Assert.Equal(12, ps.particleCount);
        ps.Emit(3);
        // Emitting by hand respects the same limit.
        Assert.Equal(12, ps.particleCount);
    }

    [Fact]
    public void Stop_play_and_clear_reach_the_children_unless_told_not_to()
    {
        var parent = Make("parent", rate: 0f);
        var child = Make("child", rate: 0f, parent: parent.transform);
        var grandchild = Make("grandchild", rate: 0f, parent: child.transform);
        parent.Stop(withChildren: false);
        Assert.False(parent.isPlaying);
        Assert.True(child.isPlaying);
        // Called without an argument, Stop reaches the child and also the grandchild two levels
        // down.
        parent.Stop();
        Assert.False(child.isPlaying || grandchild.isPlaying);
        // A stopped system still accepts particles emitted by hand. They lie two levels below the
        // parent, so AnyAlive and Clear must search the whole subtree.
        grandchild.Emit(4);
        Assert.True(parent.AnyAlive());
        Assert.False(parent.AnyAlive(withChildren: false));
        parent.Clear();
        Assert.Equal(0, grandchild.particleCount);
        parent.Play();
        Assert.True(grandchild.isPlaying);
    }

    [Fact]
    public void A_switched_off_emission_makes_nothing_but_emit_still_does()
    {
        var ps = Make("p", rate: 50f);
        ps.emission.enabled = false;
        Frames(5);
        // At 50 a second, the 0.4 s that have passed would otherwise have made about 20 particles.
        Assert.Equal(0, ps.particleCount);
        ps.Emit(2);
        Assert.Equal(2, ps.particleCount);
    }

    [Fact]
    public void Shapes_start_particles_inside_their_volume()
    {
        RandomSource.InitState(7);
        var sphere = Make("s", rate: 0f);
        sphere.shape.shapeType = ParticleSystemShapeType.Sphere;
        sphere.shape.radius = 2f;
        sphere.Emit(200);
        foreach (var p in sphere.Live)
            Assert.True(p.Position.Length() <= 2.0001f);
        // No shape type is set here, so this also checks that the default one behaves as a cone.
        var cone = Make("c", rate: 0f);
        cone.shape.radius = 0.5f;
        cone.shape.angle = 30f;
        cone.Emit(200);
        foreach (var p in cone.Live)
        {
            // Cone particles start on the flat base disc, so their depth is exactly zero and only
            // x and y are limited by the radius.
            Assert.Equal(0f, p.Position.Z);
            Assert.True(new Vector2(p.Position.X, p.Position.Y).Length() <= 0.5001f);
            // Within the cone's half-angle of the forward axis.
            Assert.True(Vector3.Dot(Vector3.Normalize(p.Velocity), Vector3.UnitZ) >= MathF.Cos(30f * MathF.PI / 180f) - 1e-4f);
        }
    }

    [Fact]
    public void Min_max_curves_give_each_mode()
    {
        var curve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 0.8f), new Keyframe(1f, 0.2f));
        // The first argument is the time along a curve and the second the blend between two
        // bounds; a constant ignores both.
        Assert.Equal(2.5f, new MinMaxCurve(2.5f).Evaluate(0.3f, 0.7f));
        // Halfway between 1 and 4 is 2.5.
        Assert.Equal(2.5f, new MinMaxCurve(1f, 4f).Evaluate(0f, 0.5f));
        // The multiplier scales the curve: 5 times the key value 0.8 gives 4.
        Assert.Equal(4f, new MinMaxCurve(5f, curve).Evaluate(0.5f));
        var two = new MinMaxCurve(2f, AnimationCurve.Constant(0f, 1f, 1f), AnimationCurve.Constant(0f, 1f, 3f));
        // The two curves give 1 and 3, the blend of 0.5 makes 2, and the multiplier doubles it to
        // 4.
        Assert.Equal(4f, two.Evaluate(0.2f, 0.5f));
    }

    [Fact]
    public void Curves_interpolate_with_their_tangents_and_hold_past_their_ends()
    {
        var line = AnimationCurve.Linear(0f, 0f, 2f, 4f);
        Assert.Equal(2f, line.Evaluate(1f), 5);
        Assert.Equal(0f, line.Evaluate(-1f));
        Assert.Equal(4f, line.Evaluate(3f));
        // Flat tangents ease in and out: the smoothstep 3t² − 2t³.
        var flat = new AnimationCurve(new Keyframe(1f, 10f), new Keyframe(0f, 0f));
        // The keys were passed in the wrong order, so this shows that the curve sorts them by
        // time.
        Assert.Equal(0f, flat[0].time);
        // With t = 0.25 this is 10 × (0.1875 − 0.03125) = 1.5625, well below the 2.5 of a straight
        // line.
        Assert.Equal(10f * (3f * 0.0625f - 2f * 0.015625f), flat.Evaluate(0.25f), 4);
        // A curve with no keys evaluates to 0 instead of failing.
        Assert.Equal(0f, new AnimationCurve().Evaluate(1f));
    }

    [Fact]
    public void Points_in_the_unit_disc_are_inside_it_and_spread_evenly()
    {
        RandomSource.InitState(3);
        var inner = 0;
        // About 1000 of the 4000 points should fall in the inner half. Picking the radius evenly
        // would crowd the centre and put about 2000 there.
        for (var i = 0; i < 4000; i++)
        {
            var p = RandomSource.insideUnitCircle;
            Assert.True(p.Length() <= 1f);
            if (p.Length() < 0.5f)
                inner++;
        }
        // A quarter of the area lies within half the radius.
        Assert.InRange(inner, 850, 1150);
    }
}

/*
 * Checks TargetedParticle, which steers the particles of the system on its own object and removes
 * those that arrive, and how a particle system stores and turns a set it is given. NewSystem
 * places particles by hand, Frames moves time on by a fixed step, and Read copies the live
 * particles out for the asserts. Without a target the particles make for the world origin, which
 * several tests use as their goal.
 */
using System.Numerics;
using Platform;
using Quellar.Effects;

namespace Vantor.Tests.battle;

public sealed class TargetedParticleTests : VantorEngineTestBase
{
    /// <summary>
    /// An eighth of a second is exact in binary, so times and angles summed over frames can be
    /// compared without drift.
    /// </summary>
    private const float Step = 0.125f;

    public TargetedParticleTests() : base(Step)
    {
    }

    private static (ParticleSystem System, TargetedParticle Homing) NewSystem(params (Vector3 Position, Vector3 Velocity)[] particles)
    {
        var go = new GameObject("sparkles");
        var ps = go.AddComponent<ParticleSystem>();
        // Emission is off so that the counts cover only the particles placed here.
        ps.emission.enabled = false;
        // World space lets particle positions be compared with the target's position directly.
        ps.main.simulationSpace = ParticleSystemSimulationSpace.World;
        var homing = go.AddComponent<TargetedParticle>();
        ps.SetParticles(particles.Select(p => new Particle { position = p.Position, velocity = p.Velocity, remainingLifetime = 1000f, startSize = 1f }).ToArray(), particles.Length);
        return (ps, homing);
    }

    /// <summary>
    /// Sized from the live count, so the buffer has no empty entries at its end.
    /// </summary>
    private static Particle[] Read(ParticleSystem ps)
    {
        var buffer = new Particle[ps.particleCount];
        ps.GetParticles(buffer);
        return buffer;
    }

    [Fact]
    public void Particles_turn_towards_the_target_and_vanish_on_arrival()
    {
        var target = new GameObject("hero").transform;
        target.position = new Vector3(0f, 0f, 5f);
        var (ps, homing) = NewSystem((Vector3.Zero, new Vector3(3f, 0f, 0f)), (new Vector3(1f, 0f, 0f), Vector3.Zero));
        homing.target = target;
        Frames(1);
        Assert.Equal(2, ps.particleCount);
        Frames(1);
        var first = Read(ps);
        Assert.All(first, p => Assert.Equal(100f - Step, p.remainingLifetime, 4)); // capped, then aged by the system
        Frames(8); // past the lerp time: heading straight at the target
        foreach (var p in Read(ps))
        {
            var toTarget = Vector3.Normalize(target.position - p.position);
            // The dot product of two unit vectors is the cosine of the angle between them; above
            // 0.99 means within about 8 degrees.
            Assert.True(Vector3.Dot(Vector3.Normalize(p.velocity), toTarget) > 0.99f);
        }
        // At most 40 frames, or 5 seconds. The lifetimes are still above 90 seconds, so a count of
        // zero means arrival and not old age.
        for (var i = 0; i < 40 && ps.particleCount > 0; i++)
            Frames(1);
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void Speed_lerp_delay_keeps_the_particles_own_motion_at_first()
    {
        var (ps, homing) = NewSystem((new Vector3(0f, 0f, 10f), new Vector3(1f, 0f, 0f)));
        // The delay ends between the first step (0.125 s) and the second (0.25 s). The velocity is
        // still untouched after three frames and has turned by the fifth.
        homing.speedLerpDelay = 0.2f;
        Frames(3);
        Assert.Equal(new Vector3(1f, 0f, 0f), Read(ps)[0].velocity);
        Frames(2);
        Assert.True(Read(ps)[0].velocity.Z < 0f); // towards the world origin, there being no target
    }

    [Fact]
    public void Min_distance_removes_particles_before_they_reach_the_target()
    {
        // The distance is taken to the origin: 0.4 lies within the limit of 0.5 and goes, 0.6 lies
        // outside and stays.
        var (ps, homing) = NewSystem((new Vector3(0.4f, 0f, 0f), Vector3.Zero), (new Vector3(0.6f, 0f, 0f), Vector3.Zero));
        homing.minDistance = 0.5f;
        // A delay far longer than the test keeps the particles at rest, so only the distance rule
        // acts on them.
        homing.speedLerpDelay = 10f;
        Frames(2);
        var left = Read(ps);
        Assert.Single(left);
        Assert.Equal(0.6f, left[0].position.X, 4);
    }

    [Fact]
    public void Particles_survive_in_reverse_order()
    {
        var (ps, homing) = NewSystem((new Vector3(0f, 0f, 10f), Vector3.Zero), (new Vector3(0f, 0f, 20f), Vector3.Zero));
        homing.speedLerpDelay = 10f;
        Frames(2);
        var before = Read(ps).Select(p => p.position.Z).ToArray();
        Frames(1);
        // One more frame turns the order round, so an index does not name the same particle from
        // one frame to the next.
        Assert.Equal(before.Reverse(), Read(ps).Select(p => p.position.Z));
    }

    [Fact]
    public void Particle_sets_round_trip_and_turn_by_their_angular_velocity()
    {
        var ps = new GameObject("coins").AddComponent<ParticleSystem>();
        ps.emission.enabled = false;
        ps.main.maxParticles = 2;
        var set = new Particle[3];
        for (var i = 0; i < 3; i++)
            set[i] = new Particle { position = new Vector3(i, 0f, 0f), remainingLifetime = 5f, startLifetime = 5f, angularVelocity3D = new Vector3(0f, 80f, 0f), startSize3D = Vector3.One };
        ps.SetParticles(set, 3);
        Assert.Equal(2, ps.particleCount); // bounded by the maximum count
        Frames(2);
        var back = Read(ps);
        // 80 a second over one step of 0.125 s is 10: two frames turn the particles by a single
        // step.
        Assert.Equal(new Vector3(0f, 10f, 0f), back[1].rotation3D);
        Assert.Equal(5f, back[1].startLifetime);
        Assert.Equal(Vector3.One, back[1].startSize3D);
    }
}

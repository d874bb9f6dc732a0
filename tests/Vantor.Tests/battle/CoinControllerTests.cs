/*
 * Checks the flight of coins that a CoinController drives as particles of the ParticleSystem on
 * the same object. Tests get the pair from NewCoins, throw coins with Emit, run frames and read
 * the particles back through Read. They cover the throw itself, landing and coming to rest,
 * bouncing off a wall, and collection towards a target. Frames last 0.02 s, and expected lifetimes
 * and flight times are worked out from that step.
 */
using System.Numerics;
using Platform;
using Quellar;

namespace Vantor.Tests.battle;

public sealed class CoinControllerTests : VantorEngineTestBase
{
    private const float Step = 0.02f;

    public CoinControllerTests() : base(Step)
    {
    }

    /// <summary>
    /// Emission is off, so the coins present come from Emit, and world space lets their positions
    /// be compared with scene positions directly. The frame run at the end lets the controller
    /// start before a test uses it.
    /// </summary>
    private (ParticleSystem System, CoinController Coins) NewCoins()
    {
        var go = new GameObject("coins");
        var ps = go.AddComponent<ParticleSystem>();
        ps.emission.enabled = false;
        ps.main.simulationSpace = ParticleSystemSimulationSpace.World;
        var coins = go.AddComponent<CoinController>();
        Frames(1);
        return (ps, coins);
    }

    /// <summary>
    /// Returns a copy taken now; call it again after running frames to see later values.
    /// </summary>
    private static Particle[] Read(ParticleSystem ps)
    {
        var buffer = new Particle[ps.particleCount];
        ps.GetParticles(buffer);
        return buffer;
    }

    [Fact]
    public void Emit_fans_coins_along_the_focus_with_speeds_in_range()
    {
        var (ps, coins) = NewCoins();
        // A count of 0 must add no coin.
        coins.Emit(Vector3.Zero, new Vector3(0f, 0f, 1f), 2f, 1f, 0f, 0);
        Assert.Equal(0, ps.particleCount);
        coins.Emit(new Vector3(1f, 2f, 3f), new Vector3(0f, 0f, 1f), 2f, 1f, 0f, 20);
        var all = Read(ps);
        Assert.Equal(20, all.Length);
        Assert.All(all, p =>
        {
            Assert.Equal(new Vector3(1f, 2f, 3f), p.position);
            Assert.Equal(0f, p.velocity.X, 4);
            Assert.Equal(0f, p.velocity.Y, 4);
            Assert.InRange(p.velocity.Z, 20f, 40f);
            // Still the full 1000, since no frame has run since the throw.
            Assert.Equal(1000f, p.remainingLifetime);
            Assert.Equal(0.33f, p.startSize, 5);
            Assert.Equal(960f, p.angularVelocity3D.Y);
        });
    }

    [Fact]
    public void A_coin_thrown_straight_up_bounces_lands_and_slows_its_spin()
    {
        // The throw's speed and spin axis are drawn at random: a fixed seed makes the flight repeat.
        RandomSource.InitState(30);
        var (ps, coins) = NewCoins();
        coins.Emit(new Vector3(0f, 0.0264f, 0f), new Vector3(0f, 1f, 0f), 0.4f, 1f, 0f, 1);
        var spins = new List<float>();
        for (var i = 0; i < 600; i++)
        {
            Frames(1);
            var p = Read(ps)[0];
            // Checked on every frame, because a NaN would spread through the later steps and hide
            // where it began.
            Assert.False(float.IsNaN(p.position.Y) || float.IsNaN(p.velocity.Y));
            spins.Add(p.angularVelocity3D.Y);
        }
        var last = Read(ps)[0];
        Assert.Equal(Vector3.Zero, last.velocity);
        Assert.Equal(10f, last.rotation3D.X);
        // The spin steps down as the coin settles: 120 must turn up somewhere on the way, and 60
        // is what remains at rest, with the tilt at 10 degrees.
        Assert.Equal(60f, spins[^1]);
        Assert.Contains(120f, spins);
    }

    // The damping stops a straight-up throw at the top of its flight when its speed there falls below the
    // sleep threshold; such a coin once hung in the air, spinning at its last tilt, for a third of the seeds.
    [Fact]
    public void Every_straight_up_throw_comes_to_rest_on_the_ground_at_ten_degrees()
    {
        var (ps, coins) = NewCoins();
        var stuck = new List<string>();
        for (var seed = 0; seed < 120; seed++)
        {
            RandomSource.InitState(seed);
            // One system serves all the seeds, so the coin of the last seed has to go before
            // Read(ps)[0] can mean the new one.
            coins.Clear();
            coins.Emit(new Vector3(0f, 0.0264f, 0f), new Vector3(0f, 1f, 0f), 0.4f, 1f, 0f, 1);
            // 500 frames of 0.02 s give each throw 10 s to settle.
            Frames(500);
            var p = Read(ps)[0];
            // Rest means no velocity, a tilt of 10 and the height it was thrown from, 0.0264,
            // within 0.0001. Failing seeds are gathered, so one run reports them all.
            if (p.velocity != Vector3.Zero || p.rotation3D.X != 10f || MathF.Abs(p.position.Y - 0.0264f) > 1e-4f)
                stuck.Add($"seed {seed}: at {p.position}, rotation {p.rotation3D}, velocity {p.velocity}");
        }
        Assert.Empty(stuck);
    }

    [Fact]
    public void A_coin_bounces_off_a_wall_on_a_coin_layer()
    {
        var (ps, coins) = NewCoins();
        var wall = new GameObject("wall");
        wall.layer = 15;
        wall.transform.position = new Vector3(1f, 0f, 0f);
        // Centred at x = 1 and 0.2 wide, the wall spans 0.9 to 1.1, so a coin thrown from 0.95
        // starts inside it. The bounce must put it back near the face at 0.9.
        wall.AddComponent<BoxCollider>().size = new Vector3(0.2f, 2f, 4f);
        // Without gravity the sideways motion is the wall's doing alone.
        coins.gravity = 0f;
        // The probe runs up to the coin from 1 unit behind it, so it finds the wall the coin has just entered.
        coins.Emit(new Vector3(0.95f, 1f, 0f), new Vector3(1f, 0f, 0f), 0.2f, 1f, 0f, 1);
        Frames(1);
        var p = Read(ps)[0];
        Assert.True(p.velocity.X < 0f);
        Assert.Equal(0.9f, p.position.X, 1);
    }

    [Fact]
    public void Collection_kicks_the_coins_then_flies_them_to_the_target()
    {
        var (ps, coins) = NewCoins();
        coins.Emit(new Vector3(0f, 0.03f, 0f), new Vector3(0f, 0f, 1f), 0f, 1f, 0f, 3);
        Frames(2);
        var hero = new GameObject("hero").transform;
        hero.position = new Vector3(0f, 0f, 5f);
        coins.SetStateTarget(hero);
        Frames(1);
        var kicked = Read(ps);
        Assert.All(kicked, p =>
        {
            // Collection resets the lifetime from 1000 to 100, and the one frame run since has
            // taken 0.02 off it.
            Assert.Equal(100f - Step, p.remainingLifetime, 3);
            Assert.Equal(3000f, p.angularVelocity3D.Y);
            Assert.True(p.velocity.Z < 0f); // away from the target first
        });
        // Allows up to 6 s for the flight and stops early once the coins have arrived and been
        // removed.
        for (var i = 0; i < 300 && ps.particleCount > 0; i++)
            Frames(1);
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void Collection_without_a_target_keeps_the_coins_free_and_warns_once()
    {
        var (ps, coins) = NewCoins();
        coins.Emit(new Vector3(0f, 3f, 0f), new Vector3(0f, 0f, 1f), 0.1f, 1f, 0f, 2);
        var hero = new GameObject("hero");
        coins.SetStateTarget(hero.transform);
        // The target dies before a frame has run, so the controller first looks for it when it is
        // already gone.
        EngineObject.DestroyImmediate(hero);
        Frames(5);
        Assert.Equal(2, ps.particleCount);
        // Five frames take 0.1 off the 1000, giving 999.9; a value near 100 would mean that
        // collection had begun.
        Assert.All(Read(ps), p => Assert.Equal(1000f - 5 * Step, p.remainingLifetime, 2));
        // Two coins over five frames must still produce a single warning.
        Assert.Single(Logs, l => l.Type == LogType.Warning && l.Message.Contains("without a live target"));
    }
}

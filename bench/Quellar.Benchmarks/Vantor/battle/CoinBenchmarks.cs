/*
 * Times a frame of a particle system held at 500 coins, with the mode choosing whether a
 * CoinController drives it. Setup builds the walls, the system and, in collection mode, a target,
 * then runs the benchmark method itself 120 times so measuring starts from a settled state. Each
 * call first replaces the coins that are gone, then runs one frame.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform;

namespace Quellar.Benchmarks.Effects;

/// <summary>
/// One headless frame with 500 coins among four walls: without a controller (the system alone), in free mode
/// (falling, bouncing, resting), and in collection mode (homing on a target, topped up to 500 each frame).
/// </summary>
[MemoryDiagnoser]
public class CoinBenchmarks
{
    private const int Count = 500;

    public enum Mode { SystemOnly, Free, Collect }

    private GameHost _host = null!;
    private ParticleSystem _system = null!;
    private CoinController? _coins;

    [Params(Mode.SystemOnly, Mode.Free, Mode.Collect)]
    public Mode Coins { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.ConsoleEnabled = false;
        _host = GameHost.CreateHeadless();
        for (var i = 0; i < 4; i++)
        {
            var wall = new GameObject("wall" + i) { layer = 15 };
            // Walls stand 4 units from the centre, a quarter turn apart. Wall 0 is at x = 4 and
            // thin along x; wall 1 is at z = 4 and thin along z, so together they close a square.
            var angle = i * MathF.PI / 2f;
            wall.transform.position = new Vector3(MathF.Cos(angle) * 4f, 0f, MathF.Sin(angle) * 4f);
            wall.AddComponent<BoxCollider>().size = i % 2 == 0 ? new Vector3(0.2f, 4f, 8f) : new Vector3(8f, 4f, 0.2f);
        }
        var go = new GameObject("coins");
        _system = go.AddComponent<ParticleSystem>();
        // With its own emission off, coins come only from the top-up in Frame, which keeps the
        // load steady.
        _system.emission.enabled = false;
        _system.main.maxParticles = Count;
        _system.main.simulationSpace = ParticleSystemSimulationSpace.World;
        if (Coins != Mode.SystemOnly)
            _coins = go.AddComponent<CoinController>();
        _host.RunFrame();
        if (Coins == Mode.Collect)
        {
            var hero = new GameObject("hero").transform;
            hero.position = new Vector3(0f, 0f, 3f);
            _coins!.SetStateTarget(hero);
        }
        for (var i = 0; i < 120; i++)
            Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public int Frame()
    {
        // Counts what the previous frame removed: with 488 alive, 12 are emitted. When none are
        // missing, emission is skipped.
        var missing = Count - _system.particleCount;
        if (missing > 0)
        {
            if (_coins is not null)
                _coins.Emit(Vector3.Zero, new Vector3(0f, 1f, 0f), 0.4f, 1f, 0.6f, missing);
            else
                _system.Emit(missing);
        }
        _host.RunFrame();
        return _system.particleCount;
    }
}

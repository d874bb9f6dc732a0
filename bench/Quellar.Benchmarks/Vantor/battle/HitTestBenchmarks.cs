/*
 * Compares Hitter.CheckHit with a plain loop over unit positions for one sweep along +x. Setup
 * scatters units and walls from a fixed seed, so each run sees the same layout, and places the
 * hitter at the left edge with a length that spans the whole field. The loop reads the positions
 * saved in Setup and ignores the walls, so units must not move afterwards.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform;
using Quellar;

namespace Quellar.Benchmarks.Effects;

/// <summary>
/// <see cref="Hitter.CheckHit()"/> among 100 and 1,000 units (layers 13 and 14) plus 200 walls (layer 15),
/// against a brute-force loop over the units that tests the same sweep by hand and copies its hits into an array.
/// </summary>
[MemoryDiagnoser]
public class HitTestBenchmarks
{
    private const float UnitRadius = 0.5f;

    private GameHost _host = null!;
    private Hitter _hitter = null!;
    private Vector3[] _units = [];
    /// <summary>
    /// Kept between calls, so once it has grown the loop allocates only its result array.
    /// </summary>
    private readonly List<(float Distance, int Index)> _found = new();

    [Params(100, 1000)]
    public int Units { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.ConsoleEnabled = false;
        _host = GameHost.CreateHeadless();
        var rng = new Random(29);
        _units = new Vector3[Units];
        for (var i = 0; i < Units; i++)
        {
            var go = new GameObject("u" + i) { layer = 13 + i % 2 };
            go.transform.position = _units[i] = new Vector3((float)rng.NextDouble() * 40f - 20f, (float)rng.NextDouble() * 40f - 20f, 0f);
            go.AddComponent<SphereCollider>().radius = UnitRadius;
        }
        for (var i = 0; i < 200; i++)
        {
            var wall = new GameObject("w" + i) { layer = 15 };
            wall.transform.position = new Vector3((float)rng.NextDouble() * 40f - 20f, (float)rng.NextDouble() * 40f - 20f, 0f);
            wall.AddComponent<BoxCollider>();
        }
        var hitterGo = new GameObject("hitter");
        hitterGo.transform.position = new Vector3(-20f, 0f, 0f);
        _hitter = hitterGo.AddComponent<Hitter>();
        _hitter.team = Team.allie;
        _hitter.radius = 1.5f;
        _hitter.length = 40f;
        _host.RunFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public int CheckHit() => _hitter.CheckHit().Length;

    /// <summary>The same sweep along +x against every unit's sphere, nearest first.</summary>
    [Benchmark(Baseline = true)]
    public int BruteForce()
    {
        _found.Clear();
        var origin = _hitter.transform.position;
        // Sweeping a sphere against a sphere equals sweeping a point against one with the summed
        // radius, here 1.5 + 0.5 = 2.
        var reach = _hitter.radius + UnitRadius;
        for (var i = 0; i < _units.Length; i++)
        {
            var d = _units[i] - origin;
            var lateral = d.Y * d.Y + d.Z * d.Z;
            if (lateral > reach * reach)
                continue;
            // The distance at which the sweep first touches the unit. For d = (10, 1.2, 0),
            // lateral is 1.44, the root of 4 - 1.44 is 1.6, and t is 8.4.
            var t = d.X - MathF.Sqrt(reach * reach - lateral);
            // A unit that already overlaps the start gives a negative t and counts as distance 0:
            // d = (1, 0, 0) gives -1.
            if (t <= _hitter.length && d.X + reach >= 0f)
                _found.Add((MathF.Max(0f, t), i));
        }
        // Tuples compare by distance first, then by index, so ties keep a fixed order.
        _found.Sort();
        var result = new RaycastHit[_found.Count];
        return result.Length;
    }
}

using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform;
using VantorLib;
using VantorLib.Effects;

namespace Quellar.Benchmarks.Effects;

/// <summary>
/// One headless frame with 200 live effects (a looping particle system, a trail and two tinted renderers
/// each, moving so the trails grow), against the same objects without an effect instance on them; and one
/// pool cycle of an effect: resurrect, a recycling suicide, the tick that ends it.
/// </summary>
[MemoryDiagnoser]
public class EffectBenchmarks
{
    private const int Count = 200;

    private GameHost _host = null!;
    private TimeTicker _ticker = null!;
    private EffectDict _pooled = null!;
    private Action _recycled = null!;
    private int _cycles;

    [Params(false, true)]
    public bool WithEffect { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.ConsoleEnabled = false;
        _host = GameHost.CreateHeadless();
        var cam = new GameObject("camera");
        cam.transform.position = new Vector3(0f, 0f, -20f);
        cam.AddComponent<Camera>();
        _ticker = new GameObject("TimeTikcer").AddComponent<TimeTicker>();
        _ticker.StopTicking();
        // The effect shader declares the tint colour, so the tinted renderers have saved colours to fade.
        var shader = Shader.Find("Quellar/Effect")!;
        for (var i = 0; i < Count; i++)
        {
            var root = Tree("fx" + i, shader, new Vector3(i % 20 - 10, i / 20 - 5, 0f));
            if (WithEffect)
            {
                var fx = root.AddComponent<EffectDict>();
                fx.Reset();
                fx.playing = true;
            }
        }
        _pooled = Tree("pooled", shader, Vector3.Zero).AddComponent<EffectDict>();
        _pooled.Reset();
        _recycled = () => _cycles++;
        // Reach steady state: particle stores and trail rings full, draw lists grown.
        for (var i = 0; i < 240; i++)
            _host.RunFrame();
    }

    private static GameObject Tree(string name, Shader shader, Vector3 at)
    {
        var root = new GameObject(name);
        root.transform.position = at;
        var tint = new Material(shader);
        tint.SetColor(RendererList.TintColorProperty, new Color(1f, 0.5f, 0.2f, 1f));
        root.AddComponent<SpriteRenderer>().color = new Color(0.5f, 0.8f, 1f, 1f);
        var glow = new GameObject("glow");
        glow.transform.SetParent(root.transform, false);
        glow.AddComponent<TextMesh>().sharedMaterial = tint;
        var sparks = new GameObject("sparks");
        sparks.transform.SetParent(root.transform, false);
        var ps = sparks.AddComponent<ParticleSystem>();
        ps.main.startLifetime = new MinMaxCurve(1f);
        ps.main.maxParticles = 40;
        ps.emission.rateOverTime = new MinMaxCurve(20f);
        sparks.AddComponent<ParticleSystemRenderer>();
        var orbit = new GameObject("orbit");
        orbit.transform.SetParent(root.transform, false);
        orbit.AddComponent<TrailRenderer>().time = 0.5f;
        orbit.AddComponent<Orbit>();
        return root;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.RunFrame();

    [Benchmark]
    public int PoolCycle()
    {
        _pooled.Resurrect(1f);
        foreach (var ps in _pooled.particleList)
            ps.Clear();
        _pooled.Suicide(0f, false, true, _recycled);
        foreach (var ps in _pooled.particleList)
            ps.Clear();
        _ticker.Tick();
        return _cycles;
    }

    public sealed class Orbit : MonoBehaviour
    {
        private float _angle;

        protected override void Update()
        {
            _angle += Time.deltaTime * 4f;
            transform.localPosition = new Vector3(MathF.Cos(_angle), MathF.Sin(_angle), 0f);
        }
    }
}

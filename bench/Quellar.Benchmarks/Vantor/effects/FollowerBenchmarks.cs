using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform;
using VantorLib.Effects;

namespace Quellar.Benchmarks.Effects;

/// <summary>
/// One headless frame with 200 <see cref="PositionSync"/> bars pinned over moving units and 200
/// <see cref="ShadowProjector"/> blobs cast on a ground slab, against 400 empty late-updating components.
/// Both runs carry the same hopping units with their boxes (which never touch the ground, so no contacts
/// begin or end), so the difference is the followers' own work and their blobs' casts in the draw pass.
/// </summary>
[MemoryDiagnoser]
public class FollowerBenchmarks
{
    private const int Count = 200;

    private GameHost _host = null!;

    [Params(false, true)]
    public bool WithFollowers { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.ConsoleEnabled = false;
        _host = GameHost.CreateHeadless();
        var cam = new GameObject("cam");
        cam.transform.position = new Vector3(0f, 8f, -8f);
        cam.transform.eulerAngles = new Vector3(45f, 0f, 0f);
        var camera = cam.AddComponent<Camera>();
        var ground = new GameObject("ground") { layer = 8 };
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(100f, 1f, 100f);
        var panel = (RectTransform)new GameObject("panel", typeof(RectTransform)).transform;
        panel.sizeDelta = new Vector2(640f, 1136f);
        var area = (RectTransform)new GameObject("area", typeof(RectTransform)).transform;
        area.SetParent(panel, false);
        area.sizeDelta = new Vector2(500f, 800f);
        for (var i = 0; i < Count; i++)
        {
            var unit = new GameObject("unit" + i);
            unit.transform.position = new Vector3(i % 20 - 10f, 0.3f + i % 3 * 0.5f, i / 20 - 5f);
            unit.AddComponent<Hopper>();
            var box = unit.AddComponent<BoxCollider>();
            box.size = new Vector3(0.4f, 0.4f, 0.4f);
            if (!WithFollowers)
            {
                unit.AddComponent<Idle>();
                new GameObject("bar" + i).AddComponent<Idle>();
                continue;
            }
            unit.AddComponent<Projector>().ignoreLayers = ~ShadowProjector.layerMask;
            var shadow = unit.AddComponent<ShadowProjector>();
            shadow.Reset();
            shadow.box = box;
            var bar = new GameObject("bar" + i, typeof(RectTransform));
            bar.transform.SetParent(panel, false);
            var sync = bar.AddComponent<PositionSync>();
            sync.target = unit.transform;
            sync.targetCamera = camera;
            sync.uiPanel = panel;
            sync.clamp = area;
            sync.offset = new Vector3(0f, 1f, 0f);
        }
        for (var i = 0; i < 60; i++)
            _host.RunFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.RunFrame();

    /// <summary>Moves its unit up and down, so the followers have work every frame.</summary>
    public sealed class Hopper : MonoBehaviour
    {
        protected override void Update()
        {
            var p = transform.position;
            transform.position = new Vector3(p.X, 0.3f + MathF.Abs(MathF.Sin(Time.time * 3f + p.X)), p.Z);
        }
    }

    public sealed class Idle : MonoBehaviour
    {
        public float ticks;

        protected override void LateUpdate() => ticks += Time.deltaTime;
    }
}

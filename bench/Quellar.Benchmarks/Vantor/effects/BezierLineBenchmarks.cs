using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform;
using VantorLib.Effects;

namespace Quellar.Benchmarks.Effects;

/// <summary>
/// One headless frame, drawn by a camera, with 20 Bezier lines of about 200 points each stepped mid-window
/// (noise, distances, gaps and keys), against 20 line renderers of the same points given new positions each frame.
/// </summary>
/// <remarks>Once the windows are mid-line the game clock is slowed almost to a stop, so every frame does the same work.</remarks>
[MemoryDiagnoser]
public class BezierLineBenchmarks
{
    private const int Count = 20;

    private GameHost _host = null!;

    [Params(false, true)]
    public bool WithBezier { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.ConsoleEnabled = false;
        RandomSource.InitState(5);
        _host = GameHost.CreateHeadless();
        var cam = new GameObject("cam");
        cam.transform.position = new Vector3(5f, 0f, -20f);
        cam.AddComponent<Camera>();
        for (var i = 0; i < Count; i++)
        {
            var go = new GameObject("line" + i);
            go.SetActive(false);
            go.transform.position = new Vector3(0f, i * 0.3f - 3f, 0f);
            var lr = go.AddComponent<LineRenderer>();
            lr.useWorldSpace = false;
            lr.widthCurve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 0.2f), new Keyframe(1f, 0f));
            if (WithBezier)
            {
                new GameObject("mover").transform.SetParent(go.transform, false);
                foreach (var x in new[] { 0f, 5f, 10f })
                {
                    var node = new GameObject("node");
                    node.transform.SetParent(go.transform, false);
                    node.transform.localPosition = new Vector3(x, 0f, 0f);
                }
                var line = go.AddComponent<BezierLine>();
                line.duration = 1f;
                line.autoSuicide = false;
            }
            else
            {
                go.AddComponent<Feeder>().Fill(lr, 201);
            }
            go.SetActive(true);
        }
        // About 0.4 s in: the heads are past the middle, so noise and gaps are at work.
        for (var i = 0; i < 24; i++)
            _host.RunFrame();
        Time.timeScale = 1e-7f;
        for (var i = 0; i < 60; i++)
            _host.RunFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Time.timeScale = 1f;
        _host.Dispose();
    }

    [Benchmark]
    public void Frame() => _host.RunFrame();

    /// <summary>Gives its line renderer a slightly moved copy of its points each frame.</summary>
    public sealed class Feeder : MonoBehaviour
    {
        private LineRenderer _lr = null!;
        private Vector3[] _points = [];
        private int _frame;

        public void Fill(LineRenderer lr, int count)
        {
            _lr = lr;
            _points = new Vector3[count];
            lr.positionCount = count;
        }

        protected override void Update()
        {
            _frame++;
            for (var i = 0; i < _points.Length; i++)
                _points[i] = new Vector3(i * 0.05f, 0.01f * MathF.Sin(i + _frame), 0f);
            _lr.SetPositions(_points);
        }
    }
}

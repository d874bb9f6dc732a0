using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform;
using Platform.EventSystems;
using Platform.UI;
using VantorLib;

namespace Quellar.Benchmarks.Vantor;

/// <summary>
/// One pointer raycast over a canvas of 500 overlapping images: the platform's canvas walk (reporting every
/// graphic under the pointer) against BetterRaycaster (reporting only the topmost) on the same canvas.
/// </summary>
[MemoryDiagnoser]
public class RaycasterBenchmarks
{
    public const int Graphics = 500;

    private readonly List<RaycastResult> _results = new();
    private readonly Vector2 _point = new(320f, 568f);
    private GameHost _host = null!;

    private void Build(bool better)
    {
        EngineLog.ConsoleEnabled = false;
        _host = GameHost.CreateHeadless();
        var canvas = new GameObject("Canvas", typeof(RectTransform));
        canvas.AddComponent<Canvas>();
        if (better)
            canvas.AddComponent<BetterRaycaster>();
        else
            canvas.AddComponent<GraphicRaycaster>();
        for (var i = 0; i < Graphics; i++)
        {
            var go = new GameObject("g" + i, typeof(RectTransform));
            go.transform.SetParent(canvas.transform, false);
            var rect = (RectTransform)go.transform;
            // Every fourth image lies under the pointer.
            rect.anchoredPosition = i % 4 == 0 ? Vector2.Zero : new Vector2(i % 20 * 15 - 150, i / 20 * 20 - 250);
            rect.sizeDelta = new Vector2(12, 16);
            go.AddComponent<Image>();
        }
        // Draw once so every graphic has its depth, and let the lists grow.
        for (var i = 0; i < 3; i++)
            _host.RunFrame();
        Raycast();
    }

    [GlobalSetup(Target = nameof(CanvasWalk))]
    public void SetupWalk() => Build(better: false);

    [GlobalSetup(Target = nameof(BetterRaycast))]
    public void SetupBetter() => Build(better: true);

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    private int Raycast()
    {
        EventSystem.current.RaycastAll(_point, _results);
        return _results.Count;
    }

    [Benchmark(Baseline = true)]
    public int CanvasWalk() => Raycast();

    [Benchmark]
    public int BetterRaycast() => Raycast();
}

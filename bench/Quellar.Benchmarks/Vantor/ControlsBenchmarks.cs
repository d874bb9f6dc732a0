using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform;
using Platform.EventSystems;
using Platform.UI;
using VantorLib.UI;

namespace Quellar.Benchmarks.Vantor;

/// <summary>
/// The extended controls and the free scroller on the headless backend: one frame with 200 extended
/// buttons, each tracking a press, and 10 scrollers gliding over their containers, against the same
/// frame with 200 plain buttons and 10 still rectangles. Each operation is one frame.
/// </summary>
[MemoryDiagnoser]
public class ControlsBenchmarks
{
    public const int Buttons = 200;
    public const int Scrollers = 10;

    private static readonly Vector2 s_glide = new(900f, -700f);

    private GameHost _host = null!;
    private readonly List<ScrollView> _scrollers = new();
    private float _holdTime;

    private GameObject Rect(Transform parent, string name, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.transform.SetParent(parent, false);
        var rect = (RectTransform)go.transform;
        rect.anchoredPosition = position;
        rect.sizeDelta = size;
        go.AddComponent<Image>();
        return go;
    }

    private void Build(bool extended)
    {
        EngineLog.ConsoleEnabled = false;
        _holdTime = ButtonEx.HOLD_TIME;
        _host = GameHost.CreateHeadless();
        var canvas = new GameObject("Canvas", typeof(RectTransform));
        canvas.AddComponent<Canvas>();
        // A press that never holds, so every button checks its distance each frame.
        ButtonEx.HOLD_TIME = float.MaxValue;
        var press = new PointerEventData(EventSystem.current) { position = new Vector2(10f, 10f) };
        for (var i = 0; i < Buttons; i++)
        {
            var go = Rect(canvas.transform, "button" + i, new Vector2(i % 10 * 60 - 300, i / 10 * 40 - 500), new Vector2(50, 30));
            if (!extended)
            {
                go.AddComponent<Button>();
                continue;
            }
            go.AddComponent<ButtonEx>().OnPressReset(press);
        }
        for (var i = 0; i < Scrollers; i++)
        {
            var viewport = Rect(canvas.transform, "viewport" + i, new Vector2(i * 60 - 300, 400), new Vector2(50, 50));
            if (!extended)
                continue;
            var content = Rect(viewport.transform, "content", Vector2.Zero, new Vector2(1_000_000, 1_000_000));
            var scroll = viewport.AddComponent<ScrollView>();
            scroll.container = (RectTransform)content.transform;
            _scrollers.Add(scroll);
        }
        for (var i = 0; i < 10; i++)
            _host.RunFrame();
    }

    [GlobalSetup(Target = nameof(PlainButtonsAndStillRectangles))]
    public void SetupPlain() => Build(extended: false);

    [GlobalSetup(Target = nameof(ExtendedButtonsAndGlidingScrollers))]
    public void SetupExtended() => Build(extended: true);

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        _scrollers.Clear();
        ButtonEx.HOLD_TIME = _holdTime;
    }

    [Benchmark(Baseline = true)]
    public void PlainButtonsAndStillRectangles() => _host.RunFrame();

    [Benchmark]
    public void ExtendedButtonsAndGlidingScrollers()
    {
        // Kept gliding: the resistance would otherwise bring them to rest.
        foreach (var s in _scrollers)
            s.speed = s_glide;
        _host.RunFrame();
    }
}

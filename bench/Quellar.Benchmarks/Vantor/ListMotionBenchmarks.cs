using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform;
using Platform.EventSystems;
using Platform.UI;
using VantorLib.UI;

namespace Quellar.Benchmarks.Vantor;

/// <summary>
/// The list view in motion on the headless backend: 10,000 rows 98 high under a 540 x 800 mask,
/// started in the middle. One operation of <see cref="DragAndGlide"/> is an injected pointer that
/// drags the list 12 units a frame for 300 frames and lets go, then 300 frames of the glide
/// (alternating up and down); against the offset set by hand the same 600 frames
/// (<see cref="OffsetScroll"/>, the list view's own scroll benchmark). Both are reported per frame;
/// the goal is no allocation per frame once warm. <see cref="ReSort20"/> is one animated re-sort of a
/// window of 20 cells.
/// </summary>
[MemoryDiagnoser]
public class ListMotionBenchmarks
{
    public const int Rows = 10000;
    public const int DragFrames = 300;
    public const int GlideFrames = 300;
    public const int FramesPerOp = DragFrames + GlideFrames;
    public const float Step = 12f;

    private GameHost _host = null!;
    private TableView _list = null!;
    private GameObject _template = null!;
    private float _direction = 1f;

    private void NewList(float height, int rows)
    {
        var viewport = ListBenchRig.NewViewport(height, out _host);
        _template = ListViewBenchmarks.NewRow();
        _template.SetActive(false);
        _list = ListBenchRig.NewList(viewport, _template, rows, ListViewBenchmarks.FillFromArray, touchable: true);
        for (var i = 0; i < 10; i++)
            _host.RunFrame();
    }

    [GlobalSetup(Targets = [nameof(OffsetScroll), nameof(DragAndGlide)])]
    public void SetupLong()
    {
        NewList(800f, Rows);
        _list.Goto(Rows / 2);
        _host.RunFrame();
        // Round trips so lines, pools, the pointer's records and the frame's lists have grown.
        for (var i = 0; i < 4; i++)
        {
            DragAndGlide();
            OffsetScroll();
        }
    }

    [GlobalSetup(Target = nameof(ReSort20))]
    public void SetupShort()
    {
        // 20 rows of 100 fill a view of 1990.
        NewList(1990f, 20);
        for (var i = 0; i < 4; i++)
            ReSort20();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true, OperationsPerInvoke = FramesPerOp)]
    public void OffsetScroll()
    {
        for (var i = 0; i < FramesPerOp; i++)
        {
            _list.currTopOffset += Step * _direction;
            _list.Refresh();
            _host.RunFrame();
        }
        _direction = -_direction;
    }

    [Benchmark(OperationsPerInvoke = FramesPerOp)]
    public void DragAndGlide()
    {
        var events = EventSystem.current;
        var from = new Vector2(320f, 568f);
        for (var i = 0; i <= DragFrames; i++)
        {
            events.InjectPointer(1, from + new Vector2(0f, Step * i * _direction), true);
            _host.RunFrame();
        }
        events.InjectPointer(1, from + new Vector2(0f, Step * DragFrames * _direction), false);
        for (var i = 1; i < GlideFrames; i++)
            _host.RunFrame();
        _direction = -_direction;
    }

    [Benchmark]
    public void ReSort20()
    {
        _list.ReSort();
        _host.RunFrame();
    }
}

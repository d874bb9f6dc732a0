/*
 * Times interface frames and grid layout on a host that needs no display. Each benchmark names its
 * own setup, which builds a fresh host and canvas with just the objects that case needs, and a
 * shared cleanup disposes the host. The image cases run a whole frame per operation, so they
 * include the rest of the frame's work as well as the meshes. The grid case calls the layout
 * directly and runs no frame.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform;
using Platform.UI;
using VantorLib.UI;

namespace Quellar.Benchmarks.Vantor;

/// <summary>
/// The mesh graphics and the grid on the headless backend: one frame drawing 1,000 skewed and
/// 1,000 tilted images (the interface builds every mesh each frame) against one drawing 2,000 plain
/// images, and a grid laying out 500 children again.
/// </summary>
[MemoryDiagnoser]
public class GraphicsBenchmarks
{
    public const int Images = 1_000;
    public const int GridChildren = 500;

    private GameHost _host = null!;
    private GridView _grid = null!;

    private static RectTransform Rect(Transform parent, Vector2 position, Vector2 size)
    {
        var go = new GameObject("r", typeof(RectTransform));
        go.transform.SetParent(parent, false);
        var rect = (RectTransform)go.transform;
        rect.anchoredPosition = position;
        rect.sizeDelta = size;
        return rect;
    }

    /// <summary>
    /// Both variants create 2 * Images objects of equal size and position, so the component type is
    /// what differs. With bent set, even indices are skewed and odd ones tilted, giving 1,000 of
    /// each.
    /// </summary>
    private void Build(bool bent)
    {
        EngineLog.ConsoleEnabled = false;
        _host = GameHost.CreateHeadless();
        var canvas = new GameObject("Canvas", typeof(RectTransform));
        canvas.AddComponent<Canvas>();
        for (var i = 0; i < 2 * Images; i++)
        {
            // Integer arithmetic lays the images out in rows of 40: i = 41 falls in column 1 of
            // row 1, at (-285, -480).
            var rect = Rect(canvas.transform, new Vector2(i % 40 * 15 - 300, i / 40 * 20 - 500), new Vector2(12, 16));
            if (!bent)
            {
                rect.gameObject.AddComponent<Image>();
            }
            else if (i % 2 == 0)
            {
                rect.gameObject.AddComponent<SkewImage>().OffsetRightTop = new Vector3(3, 1, 0);
            }
            else
            {
                var tilted = rect.gameObject.AddComponent<SimpleRotateImage>();
                tilted.SetSimpleRotateValues(new Vector2(1, 1), 0.6f, Vector3.Zero);
            }
        }
        // Runs some frames first so that first-frame work is not part of the measurement.
        for (var i = 0; i < 10; i++)
            _host.RunFrame();
    }

    [GlobalSetup(Target = nameof(PlainImages))]
    public void SetupPlain() => Build(bent: false);

    [GlobalSetup(Target = nameof(SkewedAndTiltedImages))]
    public void SetupBent() => Build(bent: true);

    [GlobalSetup(Target = nameof(GridAlignChildren))]
    public void SetupGrid()
    {
        EngineLog.ConsoleEnabled = false;
        _host = GameHost.CreateHeadless();
        var canvas = new GameObject("Canvas", typeof(RectTransform));
        canvas.AddComponent<Canvas>();
        var root = Rect(canvas.transform, Vector2.Zero, new Vector2(600, 100));
        // Kept inactive while the grid is configured and given its children, then activated, so it
        // comes to life with its full content.
        root.gameObject.SetActive(false);
        _grid = root.gameObject.AddComponent<GridView>();
        _grid.enableMutiCellInLine = true;
        // Widths cycle through 40, 50, 60, 70 and 80, so the children are not uniform cells.
        for (var i = 0; i < GridChildren; i++)
            Rect(root, Vector2.Zero, new Vector2(40 + i % 5 * 10, 40));
        root.gameObject.SetActive(true);
        _host.RunFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true)]
    public void PlainImages() => _host.RunFrame();

    [Benchmark]
    public void SkewedAndTiltedImages() => _host.RunFrame();

    [Benchmark]
    public void GridAlignChildren() => _grid.AlignChildren(true);
}

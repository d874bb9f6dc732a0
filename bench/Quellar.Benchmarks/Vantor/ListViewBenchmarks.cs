using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform;
using Platform.UI;
using Scripting;
using VantorLib.UI;

namespace Quellar.Benchmarks.Vantor;

/// <summary>
/// Scrolling 10,000 rows 98 high under a 540 x 800 mask on the headless backend, 40 units a frame;
/// one operation is 600 frames (down, then back up on the next operation), reported per frame.
/// The list view fills its window from C# suppliers (rows cloned from a template, texts from a
/// precomputed array), against the same canvas holding all 10,000 rows laid out once under a
/// container moved the same way; and the same list filled by a Lua function. The goal is no
/// allocation per frame once the list is warm.
/// </summary>
[MemoryDiagnoser]
public class ListViewBenchmarks
{
    public const int Rows = 10000;
    public const int FramesPerOp = 600;
    public const float Step = 40f;

    internal static readonly string[] s_texts = Enumerable.Range(0, Rows).Select(i => "hero " + i).ToArray();

    private GameHost _host = null!;
    private LuaState? _lua;
    private TableView? _list;
    private Transform? _container;
    private GameObject _template = null!;
    private float _direction = 1f;

    private RectTransform NewViewport()
    {
        var viewport = ListBenchRig.NewViewport(800f, out _host);
        _template = NewRow();
        _template.SetActive(false);
        return viewport;
    }

    /// <summary>A row 530 x 98 with an image and a text child, as the list benchmarks' rows are.</summary>
    internal static GameObject NewRow()
    {
        var row = new GameObject("Row", typeof(RectTransform));
        ((RectTransform)row.transform).sizeDelta = new Vector2(530f, 98f);
        row.AddComponent<Image>().color = new Color(0.2f, 0.25f, 0.4f, 1f);
        var label = new GameObject("Label", typeof(RectTransform));
        label.transform.SetParent(row.transform, false);
        ((RectTransform)label.transform).sizeDelta = new Vector2(400f, 40f);
        label.AddComponent<Text>().fontSize = 28;
        return row;
    }

    private void NewList(Action<LuaTable?, RectTransform, int> fill)
    {
        _list = ListBenchRig.NewList(NewViewport(), _template, Rows, fill);
        Warm();
    }

    internal static void FillFromArray(LuaTable? self, RectTransform cell, int index) =>
        cell.GetChild(0).gameObject.GetComponent<Text>()!.text = s_texts[index];

    [GlobalSetup(Target = nameof(ListViewCSharpFill))]
    public void SetupCSharp() => NewList(FillFromArray);

    [GlobalSetup(Target = nameof(ListViewLuaFill))]
    public void SetupLua()
    {
        _lua = new LuaState();
        _lua.RegisterAssembly(typeof(GameObject).Assembly);
        _lua.RegisterAssembly(typeof(TableView).Assembly);
        _lua.DoString("""
            texts = {}
            for i = 0, 9999 do texts[i] = "hero " .. i end
            local Text = Platform.UI.Text
            function fill(self, cell, index)
                cell:GetChild(0).gameObject:GetComponent(Text).text = texts[index]
            end
            """);
        var fill = ((LuaFunction)_lua.DoString("return fill")[0]!).ToDelegate<Action<LuaTable?, RectTransform, int>>();
        NewList(fill);
    }

    [GlobalSetup(Target = nameof(StaticRows))]
    public void SetupStatic()
    {
        var viewport = NewViewport();
        var container = new GameObject("Container");
        container.transform.SetParent(viewport, false);
        for (var i = 0; i < Rows; i++)
        {
            var row = EngineObject.Instantiate(_template, container.transform);
            row.SetActive(true);
            row.transform.localPosition = new Vector3(0f, 400f - 49f - 100f * i, 0f);
            FillFromArray(null, (RectTransform)row.transform, i);
        }
        _container = container.transform;
        Warm();
    }

    /// <summary>Scrolls a round trip so lines, pools and the frame's lists have grown.</summary>
    private void Warm()
    {
        for (var i = 0; i < 10; i++)
            _host.RunFrame();
        ScrollFrames();
        ScrollFrames();
    }

    private void ScrollFrames()
    {
        for (var i = 0; i < FramesPerOp; i++)
        {
            if (_list is not null)
            {
                _list.currTopOffset += Step * _direction;
                _list.Refresh();
            }
            else
            {
                _container!.localPosition += new Vector3(0f, Step * _direction, 0f);
            }

            _host.RunFrame();
        }
        _direction = -_direction;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        _lua?.Dispose();
        _lua = null;
        _list = null;
        _container = null;
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = FramesPerOp)]
    public void StaticRows() => ScrollFrames();

    [Benchmark(OperationsPerInvoke = FramesPerOp)]
    public void ListViewCSharpFill() => ScrollFrames();

    [Benchmark(OperationsPerInvoke = FramesPerOp)]
    public void ListViewLuaFill() => ScrollFrames();
}

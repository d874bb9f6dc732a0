using System.Numerics;
using Platform;
using Quellar.Testing;
using Scripting;
using VantorLib.UI;

namespace Vantor.Tests.ui;

/// <summary>Lists on an overlay canvas, 300 x 600 and centred unless told otherwise, with cells supplied from C#.</summary>
public abstract class TableViewTestBase() : VantorEngineTestBase(0.02)
{
    private readonly OverlayCanvas _canvas = new();

    /// <summary>Logic indices asked of <see cref="Supply"/>, in order.</summary>
    protected List<int> Asked { get; } = new();

    /// <summary>Logic indices filled through the data callback, in order.</summary>
    protected List<int> Filled { get; } = new();

    protected Transform CanvasTransform => _canvas.Transform;

    /// <summary>A list set up by <paramref name="setup"/> before it wakes.</summary>
    protected TableView List(Action<TableView>? setup = null, float w = 300f, float h = 600f)
    {
        var go = new GameObject("List", typeof(RectTransform));
        go.SetActive(false);
        go.transform.SetParent(CanvasTransform, false);
        ((RectTransform)go.transform).sizeDelta = new Vector2(w, h);
        var list = go.AddComponent<TableView>();
        setup?.Invoke(list);
        go.SetActive(true);
        return list;
    }

    /// <summary>A supplier of cells <paramref name="h"/> high (and as wide), given what <paramref name="dress"/> adds, that records what it is asked for.</summary>
    protected Func<LuaTable?, int, RectTransform?> Supply(float h = 98f, Action<GameObject>? dress = null) => (_, index) =>
    {
        Asked.Add(index);
        var rect = (RectTransform)new GameObject("row" + index, typeof(RectTransform)).transform;
        rect.sizeDelta = new Vector2(h, h);
        dress?.Invoke(rect.gameObject);
        return rect;
    };

    protected Action<LuaTable?, RectTransform, int> Fill => (_, _, index) => Filled.Add(index);

    /// <summary>A list of <paramref name="count"/> rows 98 high, 2 apart, first at flow 5: line i spans 5 + 100 i to 103 + 100 i.</summary>
    protected TableView Rows(int count, Action<TableView>? setup = null) => List(l =>
    {
        l.cellCount = count;
        l.GetNewCell = Supply();
        l.LuaCellApplyData = Fill;
        setup?.Invoke(l);
    });

    protected static void Scroll(TableView list, float offset)
    {
        list.currTopOffset = offset;
        list.RefreshNow();
    }

    /// <summary>The window's invariants: one map entry per cell in a line, the indices and edges those of the lines.</summary>
    protected static void AssertConsistent(TableView list)
    {
        var lines = list.visibleLines;
        var cells = lines.SelectMany(l => l.cells).ToList();
        Assert.Equal(cells.Count, list.cellDict.Count);
        Assert.Empty(list.tempCellDict);
        if (lines.Count == 0)
            return;
        Assert.Equal(lines[0].startIdx, list.topIndex);
        Assert.Equal(lines[^1].endIdx, list.botIndex);
        Assert.Equal(lines[0].top, list.currTop);
        Assert.Equal(lines[^1].bot, list.currBot);
        foreach (var line in lines)
        {
            for (var i = 0; i < line.cells.Count; i++)
                Assert.Same(line.cells[i], list.cellDict[line.startIdx + i]);
        }
    }
}

/// <summary>A fade stand-in that records what the list asks of it.</summary>
public sealed class RecordingFader : MonoBehaviour, IFader
{
    public List<string> Calls { get; } = new();

    public void FadeIn() => Calls.Add("FadeIn");
    public void FadeOut(bool suicide) => Calls.Add("FadeOut:" + suicide);
    public void FadeIn(float startTime, bool play) => Calls.Add("FadeIn");
    public void FadeOut(bool suicide, float startTime, bool play) => Calls.Add("FadeOut:" + suicide);
    public void PlayBackWards() => Calls.Add("PlayBackWards");
    public void AddDelayAsCell(float delay) => Calls.Add("AddDelayAsCell:" + delay.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture));
    public void SetAutoFadeIn(bool b) => Calls.Add("SetAutoFadeIn:" + b);
    public void ResetIn() => Calls.Add("ResetIn");
    public void ResetOut() => Calls.Add("ResetOut");
    public void ClearTweens() => Calls.Add("ClearTweens");
    public void Init(bool force) => Calls.Add("Init:" + force);
    public float GetFadeInTime() => 0f;
    public float GetFadeOutTime() => 0f;
}

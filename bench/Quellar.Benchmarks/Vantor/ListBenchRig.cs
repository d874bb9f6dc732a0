using System.Numerics;
using Platform;
using Platform.UI;
using Scripting;
using VantorLib.UI;

namespace Quellar.Benchmarks.Vantor;

/// <summary>What the list benchmarks share: a masked viewport on a fresh headless host, the row template, and a list filling its rows from it.</summary>
internal static class ListBenchRig
{
    /// <summary>A fresh headless host with a canvas holding a masked viewport 540 wide and <paramref name="height"/> high.</summary>
    public static RectTransform NewViewport(float height, out GameHost host)
    {
        EngineLog.ConsoleEnabled = false;
        host = GameHost.CreateHeadless();
        var canvas = new GameObject("Canvas", typeof(RectTransform));
        canvas.AddComponent<Canvas>();
        var viewport = new GameObject("Viewport", typeof(RectTransform));
        viewport.transform.SetParent(canvas.transform, false);
        ((RectTransform)viewport.transform).sizeDelta = new Vector2(540f, height);
        viewport.AddComponent<RectMask2D>();
        return (RectTransform)viewport.transform;
    }

    /// <summary>A list filling the viewport, of <paramref name="rows"/> rows cloned from <paramref name="template"/> and filled by <paramref name="fill"/>; it wakes at once.</summary>
    public static TableView NewList(RectTransform viewport, GameObject template, int rows, Action<LuaTable?, RectTransform, int> fill, bool touchable = false)
    {
        var go = new GameObject("List", typeof(RectTransform));
        go.SetActive(false);
        go.transform.SetParent(viewport, false);
        var rect = (RectTransform)go.transform;
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        rect.sizeDelta = Vector2.Zero;
        if (touchable)
            go.AddComponent<Image>();
        var list = go.AddComponent<TableView>();
        list.cellCount = rows;
        list.GetNewCell = (_, _) =>
        {
            var row = EngineObject.Instantiate(template, list.con);
            row.SetActive(true);
            return (RectTransform)row.transform;
        };
        list.LuaCellApplyData = fill;
        go.SetActive(true);
        return list;
    }
}

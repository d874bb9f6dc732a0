using System.Numerics;
using Platform;

namespace VantorLib.UI;

// Waking, resetting, jumping, and the static lists built once from their pool.
public partial class TableView
{
    private void Wake()
    {
        rt = (RectTransform)transform;
        container = container != null ? container : NewChild("CellContainer").gameObject;
        containerTf = container.transform;
        recyclePool = recyclePool != null ? recyclePool : NewChild("RecyclePool");
        dyingPool = dyingPool != null ? dyingPool : NewChild("DyingPool");
        specialCellPool = specialCellPool != null ? specialCellPool : NewChild("SpecCellPool");
        specialCellPool.gameObject.SetActive(false);
        var r = rt.rect;
        var pivot = rt.pivot;
        containerOffset = new Vector2(-r.width * pivot.X, -r.height * pivot.Y);
        containerTf.localPosition = new Vector3(containerOffset, 0f);
        speed = 0f;
        var length = getLength();
        dragOverOffset = MathF.Min(MathF.Max(dragOverOffset, length / 2f), length);
        cellDict = new Dictionary<int, RectTransform>();
        tempCellDict = new Dictionary<int, RectTransform>();
        tweens = new();
        // Lines belong to one list: a clone of a live list starts with a window of its own.
        visibleLines = new List<TableLine>();
        Reset(true);
        reachBotOffset = MathF.Min(reachBotOffset, dragOverOffset / 2f);
        InitStatic();
    }

    // Emptying the window under the line being built would leave that line outside it.
    private void ThrowIfFilling()
    {
        if (_fillDepth > 0)
            throw new InvalidOperationException("the list " + name + " cannot be reset while it supplies or fills a cell; reset it after the refresh");
    }

    private Transform NewChild(string name)
    {
        var go = new GameObject(name);
        UIUtil.SetParent(go.transform, transform);
        return go.transform;
    }

    /// <summary>Empties the window and returns to the list's start.</summary>
    public void Reset() => Reset(true);

    /// <summary>Empties the window; with <paramref name="resetPos"/> also returns to the list's start, else the next refresh rebuilds it in place.</summary>
    public void Reset(bool resetPos)
    {
        ThrowIfFilling();
        if (!isStatic)
        {
            while (visibleLines.Count > 0)
                RemoveLine(false);
        }
        if (resetPos)
        {
            currTopIndex = 0;
            currTop = startGap;
            currTopOffset = bounceType == BOUNCE_TYPE.TO_CENTER ? -getLength() / 2f : 0f;
        }
        if (isStatic)
            return;
        currBot = currTop - line_gap;
        currBotIndex = currTopIndex - 1;
        allTop = OpenTop;
        allBot = OpenBot;
        needRefresh = true;
    }

    /// <summary>Restarts the window at a display index, shown at the view's start edge.</summary>
    public void Goto(int index)
    {
        ThrowIfFilling();
        // Emptied first, so the refresh cannot supply a display index that is still in the window.
        if (!isStatic)
        {
            while (visibleLines.Count > 0)
                RemoveLine(false);
        }
        currTopOffset = 0f;
        if (!isStatic)
        {
            currTopIndex = index;
            currBotIndex = index - 1;
            currTop = 0f;
            currBot = 0f;
            allTop = OpenTop;
            allBot = OpenBot;
        }
        needRefresh = true;
        if (bounceType == BOUNCE_TYPE.TO_CENTER)
        {
            if (visibleLines.Count == 0)
            {
                currTopOffset = GetSampleLineLength() / 2f - getLength() / 2f;
            }
            else
            {
                foreach (var line in visibleLines)
                {
                    if (line.startIdx <= index && index <= line.endIdx)
                    {
                        currTopOffset = line.top;
                        break;
                    }
                }
            }
        }
        speed = 0f;
        slideTarget = currTopOffset;
    }

    /// <summary>Builds a static list from the children of its special-cell pool.</summary>
    private void InitStatic()
    {
        if (!isStatic)
            return;
        if (specialCellPool == null)
        {
            Debug.LogError("Static But No Pool:" + name);
            return;
        }
        cellCount = specialCellPool.childCount;
        staticCells = new List<RectTransform>(cellCount);
        for (var i = 0; i < cellCount; i++)
            staticCells.Add((RectTransform)specialCellPool.GetChild(i));
        while (currBotIndex < cellCount - 1)
            CreateLine(false);
        RefreshSize();
    }

    /// <summary>Puts a static list's cells back in its pool and builds it again from there.</summary>
    public void ResetStatic()
    {
        ThrowIfFilling();
        if (!isStatic)
            return;
        if (staticCells is not null && specialCellPool != null)
        {
            foreach (var cell in staticCells)
                cell.SetParent(specialCellPool, true);
        }
        foreach (var line in visibleLines)
            ReleaseLine(line);
        visibleLines.Clear();
        currTopIndex = 0;
        currTop = startGap;
        currTopOffset = bounceType == BOUNCE_TYPE.TO_CENTER ? -getLength() / 2f : 0f;
        currBot = currTop - line_gap;
        currBotIndex = -1;
        cellDict = new Dictionary<int, RectTransform>();
        specialCellDict = new List<SpecialCellIndexItem>();
        InitStatic();
    }
}

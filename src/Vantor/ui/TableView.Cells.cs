using System.Globalization;
using System.Numerics;
using Platform;
using Platform.UI;

namespace VantorLib.UI;

// Where cells come from and where they go: supply, parking, the pools and the fades of new cells.
public partial class TableView
{
    /// <summary>The cell for a display index: a static cell, a parked one, a special one, a recycled one, the scripts' new one, or a filler.</summary>
    private RectTransform FindCellAt(int displayIndex)
    {
        if (isStatic && staticCells is not null)
            return staticCells[displayIndex];
        if (tempCellDict.Remove(displayIndex, out var parked))
        {
            cellDict[displayIndex] = parked;
            return parked;
        }
        var logic = GetLogicIndex(displayIndex);
        var cell = SpecialCellAt(logic);
        var special = cell is not null;
        if (cell is null && enableRecycle && recyclePool is not null && recyclePool.childCount > 0)
        {
            cell = (RectTransform)recyclePool.GetChild(0);
            cell.gameObject.SetActive(true);
        }
        if (cell is null && GetNewCell is not null)
            cell = CallGetNewCell(logic);
        cell ??= NewFillerCell(logic, displayIndex);
        cellDict[displayIndex] = cell;
        if (!enableMutiCellInLine && enableResize)
            ResizeCell(cell);
        if (!special && LuaCellApplyData is not null)
            CallApplyData(cell, logic);
        cell.gameObject.GetComponentInChildren<ContentSizeFitterEX>()?.RefreshNow();
        return cell;
    }

    private RectTransform? CallGetNewCell(float logic)
    {
        _luaDepth++;
        _fillDepth++;
        try
        {
            return GetNewCell!(self, (int)MathF.Floor(logic));
        }
        finally
        {
            _fillDepth--;
            _luaDepth--;
        }
    }

    private void CallApplyData(RectTransform cell, float logic)
    {
        _luaDepth++;
        _fillDepth++;
        try
        {
            LuaCellApplyData!(self, cell, (int)MathF.Floor(logic));
        }
        finally
        {
            _fillDepth--;
            _luaDepth--;
        }
    }

    private void CallNewCallback()
    {
        if (newCallback is null)
            return;
        _luaDepth++;
        try
        {
            newCallback();
        }
        finally
        {
            _luaDepth--;
        }
    }

    /// <summary>A coloured cell of random size that fades in, standing in for a cell the scripts did not supply.</summary>
    private RectTransform NewFillerCell(float logic, int displayIndex)
    {
        var go = new GameObject("cell_" + logic.ToString(CultureInfo.InvariantCulture), typeof(RectTransform));
        var cell = (RectTransform)go.transform;
        var image = go.AddComponent<Image>();
        image.color = new Color(RandomSource.value, RandomSource.value, RandomSource.value, 1f);
        var u = RandomSource.value;
        cell.sizeDelta = new Vector2(100f + 300f * u, 200f + 80f * u);
        var fader = go.AddComponent<Fader>();
        fader.delayAsCell = 0.1f;
        fader.delayIn = displayIndex >= currTopIndex ? 0.1f * MathF.Pow(displayIndex - currTopIndex, 0.618f) : 0f;
        fader.autoRotation = true;
        fader.delayOutAuto = 0f;
        fader.autoFocus = false;
        fader.focus = new Vector3(0f, 0f, -0.9f);
        fader.easeTime = 0.3f;
        return cell;
    }

    /// <summary>Stretches the cell across the line, less the line's side gaps; its flow size stays.</summary>
    public void ResizeCell(RectTransform cell)
    {
        ArgumentNullException.ThrowIfNull(cell);
        var size = getLineWidth() - lineLeftGap - lineRightGap;
        cell.SetSizeWithCurrentAnchors(IsVertical ? RectTransform.Axis.Horizontal : RectTransform.Axis.Vertical, size);
    }

    /// <summary>Parks a cell that did not fit its line, for the next line to take without asking Lua again.</summary>
    private void LayCellAt(RectTransform cell, int displayIndex)
    {
        if (isStatic)
            return;
        cellDict.Remove(displayIndex);
        tempCellDict[displayIndex] = cell;
    }

    private void RemoveCellAt(RectTransform cell, int displayIndex)
    {
        RecycleCell(cell, true);
        tempCellDict.Remove(displayIndex);
        cellDict.Remove(displayIndex);
    }

    /// <summary>A special cell goes back to its pool; others to the recycle pool, or are destroyed without recycling or while the list is dying.</summary>
    private void RecycleCell(RectTransform? cell, bool suddenly)
    {
        if (cell is null || ReferenceEquals(cell, _leavingCell))
            return;
        if (IsSpecialCell(cell))
        {
            if (!dying)
            {
                cell.SetParent(specialCellPool, true);
                return;
            }
        }
        if (!enableRecycle || dying)
        {
            DestroyCell(cell, suddenly);
            return;
        }
        cell.gameObject.SetActive(false);
        cell.SetParent(recyclePool, true);
        cell.SetAsLastSibling();
    }

    /// <summary>Destroys a cell, or lets its fader fade it out under the dying pool and destroy it then.</summary>
    private void DestroyCell(RectTransform cell, bool suddenly)
    {
        var fader = suddenly ? null : cell.gameObject.GetComponent<IFader>();
        if (fader is null)
        {
            Destroy(cell.gameObject);
            return;
        }
        Debug.Log(cell.name);
        fader.SetAutoFadeIn(false);
        cell.SetParent(dyingPool, true);
        fader.FadeOut(true);
    }

    /// <summary>Recycles every parked cell.</summary>
    private void ClearIdleCells()
    {
        foreach (var cell in tempCellDict.Values)
            RecycleCell(cell, true);
        tempCellDict.Clear();
    }

    private void CellFadeIn(RectTransform cell, int displayIndex)
    {
        var fader = cell.gameObject.GetComponent<IFader>();
        if (fader is null)
            return;
        fader.Init(true);
        fader.AddDelayAsCell(displayIndex >= currTopIndex ? MathF.Pow(displayIndex - currTopIndex, 0.8f) : 0f);
        fader.SetAutoFadeIn(true);
    }

    private static void CellResetFade(RectTransform cell) => cell.gameObject.GetComponent<IFader>()?.ClearTweens();
}

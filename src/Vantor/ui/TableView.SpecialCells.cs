using Platform;
using Platform.UI;

namespace VantorLib.UI;

// Cells of the scripts' own choosing between their cells, the loading sign of pull-to-load, and the fade-out that empties the list.
public partial class TableView
{
    /// <summary>Added to an integral index, so the special cell shows right after the logic cell of that number.</summary>
    private const float AfterCell = 0.03f;

    /// <summary>Logic index of the loading sign past the scripts' cells, leaving room for that many more.</summary>
    private const int LoadingSignIndex = 9999;

    /// <summary>The special cell being removed: it is destroyed, never handed to another slot through the recycle pool.</summary>
    private RectTransform? _leavingCell;

    /// <summary>Places a special cell at a logic index (an integral k as k + 0.03, after logic cell k); with <paramref name="suddenly"/> the window is rebuilt at once.</summary>
    public void AddSpecialCellAt(float idx, RectTransform rt, bool suddenly, bool resize)
    {
        ArgumentNullException.ThrowIfNull(rt);
        if (resize)
            ResizeCell(rt);
        var index = idx == MathF.Floor(idx) ? idx + AfterCell : idx;
        specialCellDict.Add(new SpecialCellIndexItem(index, rt));
        SortSpecialCells();
        if (suddenly)
            Reset(false);
        else
            InsertCells(GetDisplayIndex(index), 1);
    }

    /// <summary>Moves a special cell to another logic index, taken as it stands.</summary>
    public void ChangeSpecialCellIndex(float idx, RectTransform targetRT, bool suddenly)
    {
        var item = specialCellDict.Find(i => ReferenceEquals(i.rt, targetRT));
        if (item is null)
            return;
        var from = GetDisplayIndex(item.index);
        item.index = idx;
        SortSpecialCells();
        var to = GetDisplayIndex(idx);
        if (from < 0 || to < 0)
            return;
        if (suddenly)
            Reset(false);
        else
            MoveCell(from, to);
    }

    /// <summary>Takes a special cell out of the list and destroys it, with its fade-out unless <paramref name="suddenly"/>.</summary>
    public void RemoveSpecialCell(RectTransform targetRT, bool suddenly)
    {
        var at = specialCellDict.FindLastIndex(i => ReferenceEquals(i.rt, targetRT));
        if (at < 0)
            return;
        var d = GetDisplayIndex(specialCellDict[at].index);
        specialCellDict.RemoveAt(at);
        _leavingCell = targetRT;
        try
        {
            if (suddenly)
                Reset(false);
            else
                RemoveCells(d, 1);
        }
        finally
        {
            _leavingCell = null;
        }
        DestroyCell(targetRT, suddenly);
    }

    /// <summary>Turns pull-to-load on or off; off takes the loading sign away.</summary>
    public void SetDragBotEnabled(bool enable)
    {
        refreshWhileGetBot = enable;
        if (enable)
            needRefresh = true;
        else
            RemoveBotLoadingSign();
    }

    /// <summary>Empties the list for good: every cell of the window fades out and is destroyed, and so is every cell let go later.</summary>
    /// <param name="suicide">Not used.</param>
    public void FadeOut(bool suicide)
    {
        var n = displayCellCount;
        cellCount = 0;
        dying = true;
        specialCellDict.Clear();
        RemoveCells(0, n);
    }

    /// <summary>The list was pulled past its end with pull-to-load on: shows the loading sign and asks the scripts for data.</summary>
    private void GetBot()
    {
        ShowBotLoadingSign();
        if (RequireNewData is null || self is null)
            return;
        _luaDepth++;
        try
        {
            RequireNewData(self);
        }
        finally
        {
            _luaDepth--;
        }
    }

    private void ShowBotLoadingSign()
    {
        RectTransform sign;
        if (reachBotSign != null)
        {
            sign = (RectTransform)Instantiate(reachBotSign, specialCellPool).transform;
        }
        else
        {
            var go = new GameObject("LOADING", typeof(RectTransform));
            go.AddComponent<Image>();
            sign = (RectTransform)go.transform;
            sign.sizeDelta = new System.Numerics.Vector2(80f, 80f);
            UIUtil.SetParent(sign, specialCellPool!);
        }
        sign.SetSizeWithCurrentAnchors(IsVertical ? RectTransform.Axis.Horizontal : RectTransform.Axis.Vertical, getLineWidth());
        sign.gameObject.SetActive(true);
        reachBotSignInstance = sign;
        AddSpecialCellAt(cellCount + LoadingSignIndex, sign, false, true);
    }

    private void RemoveBotLoadingSign()
    {
        if (reachBotSignInstance == null)
            return;
        RemoveSpecialCell(reachBotSignInstance, false);
        reachBotSignInstance = null;
    }

    /// <summary>Sorts the special cells by index; equal indices keep their order of addition.</summary>
    private void SortSpecialCells()
    {
        for (var i = 1; i < specialCellDict.Count; i++)
        {
            var item = specialCellDict[i];
            var j = i - 1;
            for (; j >= 0 && specialCellDict[j].index > item.index; j--)
                specialCellDict[j + 1] = specialCellDict[j];
            specialCellDict[j + 1] = item;
        }
    }
}

/*
 * Keeps a scrolling list down to the lines near the view. A refresh request sets needRefresh,
 * Update answers it through RefreshNow, and RefreshWindow then adds and drops lines at both ends
 * before RefreshSize derives the scroll range. The window is described by visibleLines together
 * with currTopIndex, currBotIndex, currTop and currBot, which have to change together. An empty
 * window keeps currBotIndex at currTopIndex - 1, so building can start again in either direction.
 * Static lists skip the refresh and use CreateLine and RefreshSize directly when they are set up.
 */
using Platform;

namespace VantorLib.UI;

// The window: the lines that exist, built before they come into view and removed well after they left it.
public partial class TableView
{
    /// <summary>Asks for the window to be refreshed in the next frame.</summary>
    public void Refresh() => needRefresh = true;

    /// <summary>Builds the lines coming into view, removes those far outside it and sets the offset range.</summary>
    public void RefreshNow()
    {
        if (isStatic)
            return;
        // From inside the list's own callbacks the window is mid-change: refresh in the next frame instead.
        if (_luaDepth > 0)
        {
            needRefresh = true;
            return;
        }
        RefreshWindow();
    }

    private void RefreshWindow()
    {
        // Cleared before the work, so a request raised by a callback during this refresh survives
        // into the next frame.
        needRefresh = false;
        var o = currTopOffset;
        var length = getLength();
        while (FirstTop() > o - CREATE_GAP && currTopIndex > 0)
            CreateLine(true);
        // MayRemoveLine judges by allTop and allBot as the previous refresh left them, since
        // RefreshSize runs only after these loops.
        while (FirstBot() < o - REMOVE_GAP && MayRemoveLine(length))
            RemoveLine(true);
        while (LastBot() < o + length + CREATE_GAP)
        {
            if (currBotIndex >= displayCellCount - 1 && !(visibleLines.Count == 0 && displayCellCount > 0))
                break;
            CreateLine(false);
        }
        while (LastTop() > o + length + REMOVE_GAP && MayRemoveLine(length))
            RemoveLine(false);
        ClearIdleCells();
        RefreshSize();
        if (cellCount > 0)
            inited = true;
    }

    /// <summary>
    /// With no lines left, currTop and currBot stand in for the missing edges, which tells the
    /// loops where the first line belongs.
    /// </summary>
    private float FirstTop() => visibleLines.Count > 0 ? visibleLines[0].top : currTop;

    private float FirstBot() => visibleLines.Count > 0 ? visibleLines[0].bot : currTop;

    private float LastTop() => visibleLines.Count > 0 ? visibleLines[^1].top : currBot;

    private float LastBot() => visibleLines.Count > 0 ? visibleLines[^1].bot : currBot;

    /// <summary>A line leaves only from a window of several cells, over content longer than the view, that keeps its bounce lines.</summary>
    private bool MayRemoveLine(float length) =>
        currTopIndex < currBotIndex && allBot - allTop > length + 1f && visibleLines.Count > bounceOffsetStart + bounceOffsetEnd + 1;

    private TableLine NewLine()
    {
        var width = getLineWidth();
        if (_linePool.TryPop(out var line))
        {
            // A pooled line still carries the settings of its last use, so it takes the list's
            // current ones before it is filled.
            line.Setup(enableMutiCellInLine, hAlignType, vAlignType, focus, width, cell_gap, lineLeftGap, lineRightGap);
            return line;
        }
        return new TableLine(enableMutiCellInLine, hAlignType, vAlignType, focus, width, cell_gap, lineLeftGap, lineRightGap);
    }

    /// <summary>
    /// Only empties and pools the line; the caller must already have recycled or re-parented its
    /// cells and read its edges and indices.
    /// </summary>
    private void ReleaseLine(TableLine line)
    {
        line.cells.Clear();
        _linePool.Push(line);
    }

    /// <summary>Builds the line before the window's first (<paramref name="fromTop"/>) or after its last.</summary>
    private void CreateLine(bool fromTop)
    {
        var line = NewLine();
        if (fromTop)
        {
            line._bot = currTop - line_gap;
            line._endIdx = currTopIndex - 1;
            visibleLines.Insert(0, line);
        }
        else
        {
            // After a reset currBot is startGap - line_gap, so the first line's top comes out at
            // exactly startGap.
            line._top = currBot + line_gap;
            line._startIdx = currBotIndex + 1;
            visibleLines.Add(line);
        }
        FillLine(line, fromTop);
        line.doAlign();
        for (var i = 0; i < line.cells.Count; i++)
        {
            if (!inited)
                CellFadeIn(line.cells[i], line.startIdx + i);
            else
                CellResetFade(line.cells[i]);
        }
        // The only line defines both edges, whichever way it was built. After Goto(5) with a
        // line_gap of 10, a line built upwards gets bot -10; copying that to currBot puts the line
        // of cell 5 at top 0.
        if (visibleLines.Count == 1)
        {
            currTop = line.top;
            currBot = line.bot;
        }
        else if (fromTop)
        {
            currTop = line.top;
        }
        else
        {
            currBot = line.bot;
        }

        CallNewCallback();
    }

    /// <summary>
    /// Advances currTopIndex or currBotIndex only for a cell the line accepts. A refused cell is
    /// laid at its index and the index stays put, so the next line asks for that same cell first.
    /// </summary>
    private void FillLine(TableLine line, bool fromTop)
    {
        var topIndex = currTopIndex;
        var botIndex = currBotIndex;
        var index = 0;
        try
        {
            while (true)
            {
                index = fromTop ? currTopIndex - 1 : currBotIndex + 1;
                var cell = FindCellAt(index);
                UIUtil.SetParent(cell, containerTf);
                if (!line.tryAddCell(cell, fromTop))
                {
                    LayCellAt(cell, index);
                    break;
                }
                if (fromTop)
                    currTopIndex = index;
                else
                    currBotIndex = index;
                if ((fromTop && index == 0) || (!fromTop && index == displayCellCount - 1) || line.isFull)
                    break;
            }
        }
        catch
        {
            // A script error ends the refresh, but the window stays as it was before this line.
            if (!isStatic)
            {
                // The cell asked for last may not have joined the line, so it is looked up in
                // cellDict apart from the line's own cells.
                for (var i = line.cells.Count - 1; i >= 0; i--)
                    RemoveCellAt(line.cells[i], line.startIdx + i);
                if (cellDict.Remove(index, out var pending))
                    RecycleCell(pending, true);
            }
            currTopIndex = topIndex;
            currBotIndex = botIndex;
            visibleLines.Remove(line);
            ReleaseLine(line);
            throw;
        }
    }

    /// <summary>Takes the window's first (<paramref name="fromTop"/>) or last line away, recycling its cells.</summary>
    private void RemoveLine(bool fromTop)
    {
        if (isStatic || visibleLines.Count == 0)
            return;
        var line = fromTop ? visibleLines[0] : visibleLines[^1];
        var start = line.startIdx;
        for (var i = line.cells.Count - 1; i >= 0; i--)
            RemoveCellAt(line.cells[i], start + i);
        if (fromTop)
        {
            currTopIndex = line.endIdx + 1;
            currTop = line.bot + line_gap;
            visibleLines.RemoveAt(0);
        }
        else
        {
            // Stepping back by line_gap mirrors CreateLine, so a line built again lands where it
            // was: top 210 with a gap of 10 leaves currBot 200, and 200 + 10 is 210. Reset(false)
            // relies on this to rebuild in place.
            currBotIndex = line.startIdx - 1;
            currBot = line.top - line_gap;
            visibleLines.RemoveAt(visibleLines.Count - 1);
        }
        ReleaseLine(line);
    }

    /// <summary>Sets the offset range from the window's ends, and locks a list whose content fits.</summary>
    private void RefreshSize()
    {
        var length = getLength();
        var n = visibleLines.Count;
        if (currTopIndex > 0)
        {
            allTop = OpenTop;
        }
        else if (bounceType == BOUNCE_TYPE.TO_CENTER)
        {
            var k = bounceOffsetStart;
            var line = n == 0 ? null : n <= k ? visibleLines[0] : visibleLines[k];
            // Centres the line in the view: top 0 and length 100 in a view of 400 give -150.
            allTop = line is null ? currTop - length / 2f : line.top - length / 2f + line.length / 2f;
        }
        else
        {
            allTop = currTop - startGap;
        }

        if (currBotIndex < displayCellCount - 1 || n == 0)
        {
            allBot = OpenBot;
        }
        else
        {
            // allBot is still the previous refresh's value here, so the pull is measured against
            // the end the list had then. The sign instance keeps the scripts from being asked
            // again until it is taken away.
            if (refreshWhileGetBot && currTopOffset > allBot + reachBotOffset && reachBotSignInstance is null)
                GetBot();
            else
                allBot = MathF.Max(currBot - length, allTop) + endGap;
            if (bounceType == BOUNCE_TYPE.TO_BORDER)
            {
                allBot = allBot + endGap + length - visibleLines[^1].length;
            }
            else if (bounceType == BOUNCE_TYPE.TO_CENTER)
            {
                // Picks the last line that may rest at the centre. With both bounce offsets 1,
                // five lines give index 3; two lines give 1 and one line gives 0, the same line
                // allTop uses, so the range shrinks to a single point.
                var k = bounceOffsetStart + bounceOffsetEnd < n ? n - 1 - bounceOffsetEnd : bounceOffsetStart >= n ? n - 1 : bounceOffsetStart;
                var line = visibleLines[k];
                allBot = line.bot - length / 2f - line.length / 2f;
            }
        }

        // An open end means more cells may follow, so content counts as fitting only when both
        // ends are known and at most 1 apart.
        if (allTop != OpenTop && allBot != OpenBot && allBot - allTop <= 1f)
        {
            if (autoLock)
            {
                locked = true;
                speed = 0f;
                autoScroll = false;
            }
        }
        else if (autoLock && lockedByDrag == 0)
        {
            locked = false;
        }
    }
}

using System.Numerics;
using Platform;
using Platform.Tweening;

namespace VantorLib.UI;

// Slots inserted, moved and removed while the list is on screen, and the animated re-layout that follows.
public partial class TableView
{
    /// <summary>Scratch for re-keying the window; kept so editing a warm list does not allocate it again.</summary>
    private readonly List<KeyValuePair<int, RectTransform>> _rekey = new();

    /// <summary>The cells a re-sort moves: where each was, and later where it goes.</summary>
    private readonly List<(RectTransform Cell, Vector3 From, Vector3 To)> _moves = new();

    /// <summary>Makes room for <paramref name="count"/> new slots at a display index; the scripts keep <see cref="cellCount"/> in step.</summary>
    public void InsertCells(int index, int count)
    {
        ThrowIfFilling();
        if (index > currBotIndex)
            return;
        if (index < currTopIndex)
        {
            ShiftWindow(count);
            return;
        }
        Rekey(k => k >= index ? k + count : k);
        ReSort(cellMoveTime * 0.3f, null, null);
    }

    /// <summary>Moves one slot from <paramref name="startIdx"/> to <paramref name="endIdx"/> (display indices), and brings the moved cell's line into full view.</summary>
    public void MoveCell(int startIdx, int endIdx)
    {
        ThrowIfFilling();
        var top = currTopIndex;
        var bot = currBotIndex;
        if ((startIdx > bot && endIdx > bot) || (startIdx < top && endIdx < top))
            return;
        if ((startIdx < top && endIdx > bot + 1) || (endIdx < top && startIdx > bot + 1))
        {
            // Across the whole window: what is on screen stays, only its indices move.
            ShiftWindow(startIdx < top ? -1 : 1);
            return;
        }
        Rekey(k =>
        {
            if (k == startIdx)
                return endIdx;
            if (startIdx < k && k <= endIdx)
                return k - 1;
            if (endIdx <= k && k < startIdx)
                return k + 1;
            return k;
        });
        if (startIdx < top && top <= endIdx)
            currTopIndex--;
        else if (endIdx <= top && top < startIdx)
            currTopIndex++;
        ReSort(0f, null, cellDict.GetValueOrDefault(endIdx));
    }

    /// <summary>Removes <paramref name="count"/> slots from a display index; their cells leave the window and the later ones close up.</summary>
    public void RemoveCells(int index, int count)
    {
        ThrowIfFilling();
        if (index > currBotIndex)
            return;
        // Slots that end where the window starts lie wholly before it, as for an insert.
        if (index + count <= currTopIndex)
        {
            ShiftWindow(-count);
            return;
        }
        var end = index + count;
        for (var k = index; k < end; k++)
        {
            if (cellDict.Remove(k, out var cell))
                RecycleCell(cell, false);
        }
        Rekey(k => k >= end ? k - count : k);
        ReSort(cellMoveTime * 0.3f, null, null);
    }

    /// <summary>Rebuilds the window in place and moves every cell from its old place to its new one.</summary>
    public void ReSort() => ReSort(cellMoveTime * 0.3f, null, null);

    /// <summary>
    /// Rebuilds the window in place, then moves every cell but <paramref name="ignoreRT"/> from where it was
    /// to its new place over <see cref="cellMoveTime"/> after <paramref name="delay"/> seconds; with
    /// <paramref name="lookatRT"/> the list then slides to show that cell's line whole.
    /// </summary>
    public void ReSort(float delay, RectTransform? ignoreRT, RectTransform? lookatRT)
    {
        ThrowIfFilling();
        // A static list keeps its cells in their lines for good.
        if (isStatic)
            return;
        _moves.Clear();
        foreach (var (key, cell) in cellDict)
        {
            // A cell still fading in would otherwise have its half-faded state taken as its base by the rebuild.
            cell.gameObject.GetComponent<Fader>()?.ClearTweens(true);
            _moves.Add((cell, cell.localPosition, default));
            tempCellDict[key] = cell;
        }
        cellDict.Clear();

        currTop -= line_gap;
        currBot = currTop;
        // Removing the list's tail must not leave the window starting past its last slot.
        currTopIndex = Math.Max(0, Math.Min(currTopIndex, displayCellCount - 1));
        currBotIndex = currTopIndex - 1;
        allTop = OpenTop;
        allBot = OpenBot;
        foreach (var line in visibleLines)
            ReleaseLine(line);
        visibleLines.Clear();
        inited = false;
        RefreshWindow();
        inited = true;

        for (var i = 0; i < _moves.Count; i++)
            _moves[i] = (_moves[i].Cell, _moves[i].From, _moves[i].Cell.localPosition);
        // The old moves end where they were going; each cell then moves on from where it was when this re-sort began.
        foreach (var tween in tweens)
            tween.Kill(true);
        tweens.Clear();
        if (lookatRT is not null)
            NeedFullRect(lookatRT);
        foreach (var (cell, from, to) in _moves)
        {
            if (ReferenceEquals(cell, ignoreRT) || cell == null)
                continue;
            cell.gameObject.GetComponent<IFader>()?.ClearTweens();
            cell.localPosition = from;
            var move = Tweens.Sequence()
                .AppendInterval(delay)
                .Append(cell.TweenLocalMove(to, cellMoveTime).SetEase(Ease.InOutQuad));
            tweens.Add(move);
        }
        _moves.Clear();
    }

    /// <summary>Slides the list, when needed, until the line holding <paramref name="rt"/> shows whole with a margin of <see cref="line_gap"/>.</summary>
    public void NeedFullRect(RectTransform rt)
    {
        foreach (var line in visibleLines)
        {
            if (!line.cells.Contains(rt))
                continue;
            var o = currTopOffset;
            var t = MathF.Max(o, line.bot + line_gap - getLength());
            t = MathF.Min(t, line.top - line_gap);
            slideTarget = MathF.Abs(t - o) < 1f ? MathUtil.EMPTY_FLOAT : t;
            return;
        }
    }

    /// <summary>Moves every index of the window by <paramref name="delta"/>; nothing moves on screen.</summary>
    private void ShiftWindow(int delta)
    {
        Rekey(k => k + delta);
        currTopIndex += delta;
        currBotIndex += delta;
        foreach (var line in visibleLines)
        {
            var start = line.startIdx;
            var end = line.endIdx;
            line._startIdx = start + delta;
            line._endIdx = end + delta;
        }
    }

    private void Rekey(Func<int, int> newKey)
    {
        _rekey.Clear();
        _rekey.AddRange(cellDict);
        cellDict.Clear();
        foreach (var (key, cell) in _rekey)
            cellDict[newKey(key)] = cell;
        _rekey.Clear();
    }
}

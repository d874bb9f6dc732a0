using Platform;

namespace VantorLib.UI;

// Targets: the line a snapping list comes to rest on, the chosen line the scripts hear of, and the slide to a cell.
public partial class TableView
{
    /// <summary>Share of <see cref="line_gap"/> by which a probe may miss a line and still hit it.</summary>
    private const float LineHitMargin = 0.51f;

    /// <summary>The display index of the chosen line's first cell.</summary>
    public int chosenIndex => _choosenIndex;

    /// <summary>Where the view's centre lies among the display indices: a line's first index − 0.5 at its top, + 0.5 past its bot.</summary>
    public float chosenIndexFloat => _choosenIndexFloat;

    /// <summary>The list stops and stays still until <see cref="Unlock"/>.</summary>
    public void Lock()
    {
        locked = true;
        speed = 0f;
    }

    public void Unlock() => locked = false;

    /// <summary>The list slides to the offset <paramref name="target"/>, or the closest end of its range.</summary>
    public void SetTarget(float target) => slideTarget = target;

    /// <summary>The list slides until the cell's start edge is at the view's start edge, or, for <see cref="BOUNCE_TYPE.TO_CENTER"/>, its centre at the view's centre.</summary>
    public void SetTargetCell(RectTransform cell)
    {
        ArgumentNullException.ThrowIfNull(cell);
        var p = cell.localPosition;
        var size = cell.rect;
        var pivot = cell.pivot;
        var (w, h) = (size.width, size.height);
        var half = getLength() / 2f;
        slideTarget = (focus, bounceType == BOUNCE_TYPE.TO_CENTER) switch
        {
            (TABLE_FOCUS.TOP_BOT, false) => -(p.Y + h * (1f - pivot.Y)),
            (TABLE_FOCUS.TOP_BOT, true) => -(p.Y + h * (0.5f - pivot.Y)) - half,
            (TABLE_FOCUS.BOT_TOP, false) => p.Y - h * pivot.Y,
            (TABLE_FOCUS.BOT_TOP, true) => p.Y + h * (0.5f - pivot.Y) - half,
            (TABLE_FOCUS.LEFT_RIGHT, false) => p.X - w * pivot.X,
            (TABLE_FOCUS.LEFT_RIGHT, true) => p.X + w * (0.5f - pivot.X) - half,
            (_, false) => -(p.X + w * (1f - pivot.X)),
            (_, true) => -(p.X + w * (0.5f - pivot.X)) - half,
        };
    }

    /// <summary>
    /// The offset the list would rest at for a probe <paramref name="offset"/> past the current offset:
    /// an end of the range, a line's start (<see cref="BOUNCE_TYPE.TO_BORDER"/>) or a line centred; the probe itself when it hits no line.
    /// With <paramref name="checkLine"/> a change of the chosen line is told to the scripts.
    /// </summary>
    private float FindTarget(float offset, bool checkLine)
    {
        var n = visibleLines.Count;
        var o = currTopOffset;
        var r = o + offset;
        if (n == 0)
            return r;
        TableLine? chosen = null;
        var result = r;
        if (r < allTop || o < allTop)
        {
            chosen = visibleLines[0];
            _choosenIndexFloat = 0f;
            result = allTop;
        }
        else if (r > allBot || o > allBot)
        {
            chosen = visibleLines[^1];
            _choosenIndexFloat = chosen.endIdx;
            result = allBot;
        }
        else if (bounceType == BOUNCE_TYPE.TO_BORDER)
        {
            var margin = LineHitMargin * line_gap;
            for (var i = 0; i < n; i++)
            {
                var line = visibleLines[i];
                var before = (i == 0 ? line.length : visibleLines[i - 1].length) / 2f;
                var top = line.top;
                if (top - margin - before <= r && r <= top + line.length / 2f)
                {
                    chosen = line;
                    result = top - line_gap;
                    break;
                }
            }
        }
        else if (bounceType is BOUNCE_TYPE.FREE or BOUNCE_TYPE.TO_CENTER)
        {
            var margin = LineHitMargin * line_gap;
            var half = getLength() / 2f;
            var c = r + half;
            for (var i = 0; i < n; i++)
            {
                var line = visibleLines[i];
                var top = line.top;
                var bot = line.bot;
                if (top - margin <= c && c <= bot + margin)
                {
                    chosen = line;
                    _choosenIndexFloat = line.startIdx - 0.5f + Math.Clamp((c - top) / (bot + line_gap - top), 0f, 1f);
                    result = top + line.length / 2f - half;
                    break;
                }
            }
        }
        if (checkLine && chosen is not null && chosen.startIdx != _choosenIndex)
        {
            _choosenIndex = chosen.startIdx;
            CallIndexChanged(_choosenIndex);
        }
        return result;
    }

    private void CallIndexChanged(int displayIndex)
    {
        if (LuaIndexChanged is null)
            return;
        _luaDepth++;
        try
        {
            LuaIndexChanged(self, displayIndex);
        }
        finally
        {
            _luaDepth--;
        }
    }
}

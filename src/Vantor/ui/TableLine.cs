using System.Numerics;
using Platform;

namespace VantorLib.UI;

/// <summary>
/// One row of a vertical list or one column of a horizontal one: its cells in cross-axis order,
/// its extent along the flow (<see cref="length"/>) and across (<see cref="width"/>), and where it
/// lies in the list by display index and flow position.
/// </summary>
/// <remarks>
/// A line appended at the end of a window has its top and first index set, one inserted at the
/// front its bot and last index; the other end of each follows from the cells. List views reuse
/// lines, so a line is built once and set up again with <see cref="Setup"/>.
/// </remarks>
public class TableLine
{
    public List<RectTransform> cells = new();
    public float length;
    public float width;
    public float gap;
    public H_ALIGN_TYPE hType;
    public V_ALIGN_TYPE vType;
    public bool _isFull;
    public int _startIdx = -1;
    public int _endIdx = -1;
    public float _top = MathUtil.EMPTY_FLOAT;
    public float _bot = MathUtil.EMPTY_FLOAT;
    public float currWidth;
    public bool multiCell;
    public bool isVertical;
    public float gapLeft;
    public float gapRight;
    public TABLE_FOCUS focus;

    public TableLine(bool multiCell, H_ALIGN_TYPE hType, V_ALIGN_TYPE vType, TABLE_FOCUS focus, float width, float gap, float gapLeft, float gapRight) =>
        Setup(multiCell, hType, vType, focus, width, gap, gapLeft, gapRight);

    /// <summary>Empties the line and sets it up as the constructor does.</summary>
    internal void Setup(bool multiCell, H_ALIGN_TYPE hType, V_ALIGN_TYPE vType, TABLE_FOCUS focus, float width, float gap, float gapLeft, float gapRight)
    {
        cells.Clear();
        length = 0f;
        _isFull = false;
        _startIdx = -1;
        _endIdx = -1;
        _top = MathUtil.EMPTY_FLOAT;
        _bot = MathUtil.EMPTY_FLOAT;
        this.multiCell = multiCell;
        this.hType = hType;
        this.vType = vType;
        this.focus = focus;
        isVertical = Focus_Is_Vertical(focus);
        this.width = width;
        this.gap = gap;
        this.gapLeft = gapLeft;
        this.gapRight = gapRight;
        currWidth = gapLeft + gapRight;
    }

    public bool isFull => _isFull;

    // A line with neither index set has no first or last index: -1, rather than the two asking each other for ever.
    public int startIdx => _startIdx >= 0 ? _startIdx : _endIdx < 0 ? -1 : Math.Min(endIdx, _endIdx - cells.Count + 1);

    public int endIdx => _endIdx >= 0 ? _endIdx : _startIdx < 0 ? -1 : Math.Max(_startIdx + cells.Count - 1, startIdx);

    public float top => _top != MathUtil.EMPTY_FLOAT ? _top : _bot - length;

    public float bot => _bot != MathUtil.EMPTY_FLOAT ? _bot : _top + length;

    /// <summary>Whether lines of this focus are rows.</summary>
    public static bool Focus_Is_Vertical(TABLE_FOCUS focus) => (int)focus < 2;

    private float FlowSize(RectTransform cell) => isVertical ? cell.rect.height : cell.rect.width;

    private float CrossSize(RectTransform cell) => isVertical ? cell.rect.width : cell.rect.height;

    /// <summary>Offers a cell to the line; false when it does not fit a line that already holds cells.</summary>
    public bool tryAddCell(RectTransform cell, bool fromTop)
    {
        if (!multiCell)
        {
            addSingleCell(cell, fromTop);
            return true;
        }
        var cross = CrossSize(cell);
        var tempWidth = currWidth + (cells.Count > 0 ? gap : 0f) + cross;
        var tempLength = MathF.Max(length, FlowSize(cell));
        if (tempWidth < width)
        {
            addCell(cell, tempWidth, tempLength, fromTop);
            return true;
        }
        if (tempWidth == width)
        {
            addCell(cell, tempWidth, tempLength, fromTop);
            _isFull = true;
            return true;
        }
        if (cells.Count > 0)
            return false;
        // A first cell wider than the line gets the line to itself.
        multiCell = false;
        addSingleCell(cell, fromTop);
        return true;
    }

    /// <summary>Takes the cell as the line's only one: the line is full and the side gaps drop out of its used width.</summary>
    public void addSingleCell(RectTransform cell, bool fromTop)
    {
        _isFull = true;
        length = FlowSize(cell);
        currWidth = CrossSize(cell);
        Insert(cell, fromTop);
    }

    public void addCell(RectTransform cell, float tempWidth, float tempLength, bool fromTop)
    {
        currWidth = tempWidth;
        length = tempLength;
        Insert(cell, fromTop);
    }

    private void Insert(RectTransform cell, bool fromTop)
    {
        if (fromTop)
            cells.Insert(0, cell);
        else
            cells.Add(cell);
    }

    /// <summary>Places the cells in the line by its alignment; dispersing grows <see cref="gap"/> for good.</summary>
    public void doAlign()
    {
        var n = cells.Count;
        var w = width;
        var u = currWidth;
        var cross = isVertical ? (int)hType : (int)vType;
        float s;
        switch (cross)
        {
            case 0:
                s = gapLeft + w / 2f - u / 2f;
                break;
            case 1:
                var e = n >= 2 ? gapLeft + (w - u) / (n - 1) : gapLeft;
                s = w / 2f - (u + e * (n - 1)) / 2f;
                gap += e;
                break;
            case 2:
                s = gapLeft;
                break;
            case 3:
                s = w - gapRight - u;
                break;
            default:
                s = 0f;
                break;
        }
        foreach (var cell in cells)
        {
            var r = cell.rect;
            float x, y;
            if (isVertical)
            {
                x = s;
                var lower = focus == TABLE_FOCUS.TOP_BOT ? -bot : top;
                var c = vType switch
                {
                    V_ALIGN_TYPE.ALIGN_CENTER or V_ALIGN_TYPE.ALIGN_DISPERSE => (length - r.height) / 2f,
                    V_ALIGN_TYPE.ALIGN_UP => length - r.height,
                    _ => 0f,
                };
                y = lower + c;
                s += r.width + gap;
            }
            else
            {
                y = w - s - r.height;
                var left = focus == TABLE_FOCUS.LEFT_RIGHT ? top : -bot;
                var d = hType switch
                {
                    H_ALIGN_TYPE.ALIGN_CENTER or H_ALIGN_TYPE.ALIGN_DISPERSE => (length - r.width) / 2f,
                    H_ALIGN_TYPE.ALIGN_RIGHT => length - r.width,
                    _ => 0f,
                };
                x = left + d;
                s += r.height + gap;
            }
            var pivot = cell.pivot;
            cell.localPosition = new Vector3(x + pivot.X * r.width, y + pivot.Y * r.height, 0f);
        }
    }
}

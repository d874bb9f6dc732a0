using System.Numerics;
using Platform;

namespace VantorLib.UI;

// Lengths, the offset and the conversions between display and logic indices.
public partial class TableView
{
    private bool IsVertical => TableLine.Focus_Is_Vertical(focus);

    /// <summary>The view's extent along the flow.</summary>
    public float getLength()
    {
        var r = rt.rect;
        return IsVertical ? r.height : r.width;
    }

    /// <summary>The view's extent across the flow.</summary>
    public float getLineWidth()
    {
        var r = rt.rect;
        return IsVertical ? r.width : r.height;
    }

    /// <summary>The flow position shown at the view's start edge; a larger offset shows later lines.</summary>
    internal float currTopOffset
    {
        get
        {
            var p = containerTf.localPosition;
            var r = rt.rect;
            return focus switch
            {
                TABLE_FOCUS.TOP_BOT => p.Y - containerOffset.Y - r.height,
                TABLE_FOCUS.BOT_TOP => containerOffset.Y - p.Y,
                TABLE_FOCUS.LEFT_RIGHT => containerOffset.X - p.X,
                _ => p.X - containerOffset.X - r.width,
            };
        }
        set
        {
            var r = rt.rect;
            var shift = focus switch
            {
                TABLE_FOCUS.TOP_BOT => new Vector2(0f, r.height + value),
                TABLE_FOCUS.BOT_TOP => new Vector2(0f, -value),
                TABLE_FOCUS.LEFT_RIGHT => new Vector2(-value, 0f),
                _ => new Vector2(r.width + value, 0f),
            };
            containerTf.localPosition = new Vector3(containerOffset + shift, containerTf.localPosition.Z);
        }
    }

    public float GetCurrTopOffset() => currTopOffset;

    /// <summary>The offset range (<see cref="allTop"/>, <see cref="allBot"/>).</summary>
    public Vector2 GetCurrSize() => new(allTop, allBot);

    /// <summary>The sample cell's flow size, 0 without one.</summary>
    public float GetSampleLineLength()
    {
        if (sampleCell is null || sampleCell.transform is not RectTransform sample)
            return 0f;
        var r = sample.rect;
        return IsVertical ? r.height : r.width;
    }

    /// <summary>The scripts' index of a display slot: an integer for their own cells, the fractional index for a special cell.</summary>
    public float GetLogicIndex(int displayIndex)
    {
        var d = displayIndex;
        foreach (var item in specialCellDict)
        {
            // Special cells at or past the end all sit after the last logic cell, in index order.
            var c = (int)MathF.Ceiling(MathF.Min(item.index, cellCount));
            if (d < c)
                return d < cellCount ? d : item.index;
            if (d == c)
                return item.index;
            d--;
        }
        return d;
    }

    /// <summary>The display slot of a logic index.</summary>
    public int GetDisplayIndex(float logicIndex)
    {
        var before = 0;
        foreach (var item in specialCellDict)
        {
            if (item.index < logicIndex)
                before++;
        }
        return (int)MathF.Ceiling(MathF.Min(logicIndex, cellCount) + before);
    }

    /// <summary>The special cell whose index is exactly the logic index, or none.</summary>
    private RectTransform? SpecialCellAt(float logicIndex)
    {
        foreach (var item in specialCellDict)
        {
            if (item.index == logicIndex)
                return item.rt;
        }
        return null;
    }

    private bool IsSpecialCell(RectTransform cell)
    {
        foreach (var item in specialCellDict)
        {
            if (ReferenceEquals(item.rt, cell))
                return true;
        }
        return false;
    }
}

using Platform;

namespace VantorLib.UI;

/// <summary>A cell of the scripts' own choosing placed in a list at a fractional logic index (after logic cell k at k + 0.03).</summary>
public class SpecialCellIndexItem
{
    public float index;
    public RectTransform rt;

    public SpecialCellIndexItem(float index, RectTransform rt)
    {
        this.index = index;
        this.rt = rt;
    }
}

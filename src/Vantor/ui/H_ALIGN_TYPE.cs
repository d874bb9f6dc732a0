namespace VantorLib.UI;

/// <summary>Where the cells of a row sit across it.</summary>
public enum H_ALIGN_TYPE
{
    ALIGN_CENTER = 0,
    ALIGN_DISPERSE = 1,
    ALIGN_LEFT = 2,
    ALIGN_RIGHT = 3,
}

namespace VantorLib.UI;

/// <summary>Where the cells of a column sit across it, and cells inside a row's height.</summary>
public enum V_ALIGN_TYPE
{
    ALIGN_CENTER = 0,
    ALIGN_DISPERSE = 1,
    ALIGN_UP = 2,
    ALIGN_DOWN = 3,
}

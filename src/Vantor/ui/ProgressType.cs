namespace VantorLib.UI;

/// <summary>How a progress bar shows its fraction: a fill amount, a width, or a row of segments shown at once or tinted by degrees.</summary>
public enum ProgressType
{
    SLICE = 0,
    SIZE = 1,
    GRID_SUDDEN = 2,
    GRID_GRADIENT = 3,
}

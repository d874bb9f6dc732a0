namespace VantorLib.UI;

/// <summary>What a progress bar's label shows.</summary>
public enum ProgressTextType
{
    PERCENT = 0,
    DIVISION = 1,
    NUMBER = 2,
    TIMER = 3,
}

namespace VantorLib.UI;

/// <summary>The direction in which a list's lines follow each other; the first two flow vertically (lines are rows), the last two horizontally (lines are columns).</summary>
public enum TABLE_FOCUS
{
    TOP_BOT = 0,
    BOT_TOP = 1,
    LEFT_RIGHT = 2,
    RIGHT_LEFT = 3,
}

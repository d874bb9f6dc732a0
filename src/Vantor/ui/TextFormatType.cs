namespace VantorLib.UI;

/// <summary>How a rich-text parameter turns its data into display text.</summary>
public enum TextFormatType
{
    DEFAULT = 0,
    STRING = 1,
    TEXT_ARRAY = 2,
    NUMBER = 3,
    ROME_NUMBER = 4,
    TIME = 5,
    POSITION = 6,
}

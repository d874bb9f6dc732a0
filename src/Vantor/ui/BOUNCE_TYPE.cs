namespace VantorLib.UI;

/// <summary>How a list comes to rest, and where its scroll range ends.</summary>
public enum BOUNCE_TYPE
{
    FREE = 0,
    TO_CENTER = 1,
    TO_BORDER = 2,
}

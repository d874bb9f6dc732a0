namespace Platform;

/// <summary>How an immediate-mode control draws its text.</summary>
public sealed class GUIStyle
{
    public GUIStyle()
    {
    }

    public GUIStyle(GUIStyle other)
    {
        ArgumentNullException.ThrowIfNull(other);
        fontSize = other.fontSize;
        alignment = other.alignment;
        wordWrap = other.wordWrap;
        normal = new GUIStyleState { textColor = other.normal.textColor, background = other.normal.background };
    }

    /// <summary>Text height in pixels; 0 uses the default of 14.</summary>
    public int fontSize { get; set; }

    public TextAnchor alignment { get; set; } = TextAnchor.UpperLeft;

    public bool wordWrap { get; set; }

    public GUIStyleState normal { get; set; } = new();

    internal float FontPixels => fontSize > 0 ? fontSize : 14f;
}

public sealed class GUIStyleState
{
    public Color textColor { get; set; } = Color.white;

    /// <summary>The fill behind the control; none draws nothing (labels) or the control's own fill.</summary>
    public Color? background { get; set; }
}

/// <summary>The styles of the immediate-mode controls.</summary>
public sealed class GUISkin
{
    public GUIStyle box { get; set; } = new() { alignment = TextAnchor.UpperCenter, normal = new GUIStyleState { background = new Color(0f, 0f, 0f, 0.55f) } };

    public GUIStyle label { get; set; } = new();

    public GUIStyle button { get; set; } = new() { alignment = TextAnchor.MiddleCenter, normal = new GUIStyleState { background = new Color(0.3f, 0.3f, 0.34f, 0.9f) } };
}

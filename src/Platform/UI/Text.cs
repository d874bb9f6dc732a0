/*
 * Holds a string and draws it line by line through TextLayout. Changes to the text, font size or
 * line spacing mark the graphic dirty, while the preferred sizes are measured on demand from the
 * same lines that DrawTo passes on.
 */
namespace Platform.UI;

/// <summary>The interface layer's plain text, drawn in the default font inside its rectangle; its preferred size is its lines' size.</summary>
public class Text : MaskableGraphic, ILayoutElement
{
    /// <summary>
    /// A mutable struct that caches its lines and size, so it must not become readonly: Set and
    /// Measure would then work on a copy and lose their results.
    /// </summary>
    private TextLayout.Content _content;
    private int _fontSize = 14;
    private float _lineSpacing = 1f;

    public virtual string text
    {
        get => _content.Text;
        set
        {
            if (_content.Set(value))
                SetAllDirty();
        }
    }

    public int fontSize
    {
        get => _fontSize;
        set
        {
            if (_fontSize == value)
                return;
            _fontSize = value;
            SetAllDirty();
        }
    }

    public float lineSpacing
    {
        get => _lineSpacing;
        set
        {
            if (_lineSpacing == value)
                return;
            _lineSpacing = value;
            SetAllDirty();
        }
    }

    public TextAnchor alignment { get; set; } = TextAnchor.UpperLeft;

    public bool supportRichText { get; set; } = true;

    public float minWidth => 0f;

    public float preferredWidth => _content.Measure(_fontSize, _lineSpacing).X;

    public float minHeight => 0f;

    /// <summary>
    /// Two lines at size 14 and spacing 1 give 28.
    /// </summary>
    public float preferredHeight => _content.Measure(_fontSize, _lineSpacing).Y;

    internal override void DrawTo(UIDrawContext context, Color tint) =>
        TextLayout.Draw(context, rectTransform, _content.Lines, _fontSize, _lineSpacing, alignment, color * tint);
}

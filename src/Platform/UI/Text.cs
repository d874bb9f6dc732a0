namespace Platform.UI;

/// <summary>The interface layer's plain text, drawn in the default font inside its rectangle.</summary>
public class Text : MaskableGraphic
{
    private string _text = string.Empty;
    private string[] _lines = [string.Empty];

    public virtual string text
    {
        get => _text;
        set
        {
            value ??= string.Empty;
            if (value == _text)
                return;
            _text = value;
            _lines = TextLayout.SplitLines(value);
            SetVerticesDirty();
        }
    }

    public int fontSize { get; set; } = 14;

    public float lineSpacing { get; set; } = 1f;

    public TextAnchor alignment { get; set; } = TextAnchor.UpperLeft;

    public bool supportRichText { get; set; } = true;

    internal override void DrawTo(UIDrawContext context, Color tint) =>
        TextLayout.Draw(context, rectTransform, _lines, fontSize, lineSpacing, alignment, color * tint);
}

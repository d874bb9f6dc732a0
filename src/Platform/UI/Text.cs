namespace Platform.UI;

/// <summary>The interface layer's plain text, drawn in the default font inside its rectangle.</summary>
public class Text : MaskableGraphic
{
    private TextLayout.Content _content;

    public virtual string text
    {
        get => _content.Text;
        set
        {
            if (_content.Set(value))
                SetVerticesDirty();
        }
    }

    public int fontSize { get; set; } = 14;

    public float lineSpacing { get; set; } = 1f;

    public TextAnchor alignment { get; set; } = TextAnchor.UpperLeft;

    public bool supportRichText { get; set; } = true;

    internal override void DrawTo(UIDrawContext context, Color tint) =>
        TextLayout.Draw(context, rectTransform, _content.Lines, fontSize, lineSpacing, alignment, color * tint);
}

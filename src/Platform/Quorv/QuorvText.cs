using System.Text.RegularExpressions;
using Platform.UI;

namespace Platform.Quorv;

/// <summary>
/// The rich-text renderer's text. It shares the plain text's drawing for now: markup tags are
/// left out of what is drawn; links and per-character colours come with the rich-text work.
/// </summary>
public partial class QuorvText : MaskableGraphic, ILayoutElement
{
    private static readonly Func<string, string> s_withoutTags = static t => Tags().Replace(t, string.Empty);
    private TextLayout.Content _content;

    public virtual string text
    {
        get => _content.Text;
        set
        {
            if (_content.Set(value, richText ? s_withoutTags : null))
                SetAllDirty();
        }
    }

    public float fontSize { get; set; } = 36f;

    public float lineSpacing { get; set; } = 1f;

    public TextAnchor alignment { get; set; } = TextAnchor.UpperLeft;

    public bool richText { get; set; } = true;

    public float minWidth => 0f;

    /// <summary>The widest line as shown (markup left out), by the backend's font metrics.</summary>
    public float preferredWidth => _content.Measure(fontSize, lineSpacing).X;

    public float minHeight => 0f;

    public float preferredHeight => _content.Measure(fontSize, lineSpacing).Y;

    /// <summary>The link under a screen point, or −1 (no links are laid out yet).</summary>
    public virtual int FindIntersectingLink(System.Numerics.Vector2 screenPoint, Camera? camera) => -1;

    internal override void DrawTo(UIDrawContext context, Color tint) =>
        TextLayout.Draw(context, rectTransform, _content.Lines, fontSize, lineSpacing, alignment, color * tint);

    [GeneratedRegex("<[^<>]*>")]
    private static partial Regex Tags();
}

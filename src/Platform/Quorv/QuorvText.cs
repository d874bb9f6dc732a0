using Platform.UI;

namespace Platform.Quorv;

/// <summary>
/// The rich-text renderer: a text whose markup colours characters ("&lt;color=#RRGGBB&gt;", "#RRGGBBAA" or a
/// colour name) and marks links ("&lt;link=ID&gt;"), nested, laid out as one quad per character from the
/// backend's font atlas (a fixed half-em by one-em cell without one). Other tags are left out of what is shown.
/// It keeps records of its characters and links, per-mesh vertex colours that callers may rewrite and upload,
/// finds the link under a screen point, and lists the child graphics that draw characters of a second mesh.
/// </summary>
/// <remarks>Main thread only. The layout is built when first needed after a change, never per frame.</remarks>
public partial class QuorvText : MaskableGraphic, ILayoutElement
{
    private string _text = string.Empty;
    private float _fontSize = 36f;
    private float _lineSpacing = 1f;
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    private bool _richText = true;

    public virtual string text
    {
        get => _text;
        set
        {
            value ??= string.Empty;
            if (value == _text)
                return;
            _text = value;
            SetTextDirty();
        }
    }

    public float fontSize
    {
        get => _fontSize;
        set
        {
            if (_fontSize == value)
                return;
            _fontSize = value;
            SetTextDirty();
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
            SetTextDirty();
        }
    }

    public TextAnchor alignment
    {
        get => _alignment;
        set
        {
            if (_alignment == value)
                return;
            _alignment = value;
            SetVerticesDirty();
        }
    }

    /// <summary>Whether markup is read; off shows every character as written.</summary>
    public bool richText
    {
        get => _richText;
        set
        {
            if (_richText == value)
                return;
            _richText = value;
            SetTextDirty();
        }
    }

    public float minWidth => 0f;

    /// <summary>The widest shown line (markup left out), by the backend's font metrics.</summary>
    public float preferredWidth
    {
        get
        {
            EnsureParsed();
            return _preferredWidth;
        }
    }

    public float minHeight => 0f;

    /// <summary>One line spacing per shown line.</summary>
    public float preferredHeight
    {
        get
        {
            EnsureParsed();
            return _lineCount * _fontSize * _lineSpacing;
        }
    }

    public override void SetVerticesDirty()
    {
        _meshDirty = true;
        base.SetVerticesDirty();
    }

    private void SetTextDirty()
    {
        _parseDirty = true;
        SetAllDirty();
    }

    internal override void DrawTo(UIDrawContext context, Color tint) => DrawMesh(context, 0, tint);
}

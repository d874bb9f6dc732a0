/*
 * Reads the raw text once into flat arrays that layout and hit tests index by shown character.
 * EnsureParsed walks the text, sends closed tags to ReadTag and the other characters to AddShown,
 * then has MeasureLines split the result into lines. Colour and link nesting live in two fixed
 * stacks that start empty on each parse. Callers run EnsureParsed before they touch the arrays,
 * and a new parse also marks the mesh as out of date.
 */
namespace Platform.Quorv;

// Reading the markup into shown characters, links and lines.
public partial class QuorvText
{
    /// <summary>
    /// Bounds both stacks; a colour or link tag opened at this depth is ignored.
    /// </summary>
    private const int MaxNesting = 64;

    /// <summary>
    /// Grows but does not shrink, so entries from _shownCount on are left over from longer texts.
    /// </summary>
    private Shown[] _shown = new Shown[64];
    private int _shownCount;
    private readonly List<QuorvLinkInfo> _links = new();
    private readonly Color32[] _colourStack = new Color32[MaxNesting];
    /// <summary>
    /// Holds positions in _links of the links still open, innermost last.
    /// </summary>
    private readonly int[] _linkStack = new int[MaxNesting];
    private int _colourDepth;
    private int _linkDepth;
    private int[] _lineStarts = new int[8];
    private float[] _lineWidths = new float[8];
    private int _lineCount = 1;
    private float _preferredWidth;
    private bool _parseDirty = true;
    private IFontAtlas? _parsedAtlas;

    private struct Shown
    {
        public char Character;
        public bool Coloured;
        public Color32 Color;
        public int Mesh;
        public float Advance;
        public FontGlyph Glyph;
    }

    /// <summary>
    /// Parses again when the text was marked dirty or the font atlas is another object, since
    /// advances and mesh choice come from the atlas.
    /// </summary>
    private void EnsureParsed()
    {
        var atlas = World.Current.TextMetrics as IFontAtlas;
        if (!_parseDirty && ReferenceEquals(atlas, _parsedAtlas))
            return;
        _parseDirty = false;
        _meshDirty = true;
        _parsedAtlas = atlas;
        _shownCount = 0;
        _links.Clear();
        _colourDepth = 0;
        _linkDepth = 0;
        var t = _text;
        for (var i = 0; i < t.Length; i++)
        {
            var c = t[i];
            if (c == '\r')
                continue;
            // An opening bracket with no closing one before the next bracket is shown as text: in
            // "a<b<color=red>c" the first "<" stays and the second starts a tag.
            if (c == '<' && _richText && TagEnd(t, i) is var end and > 0)
            {
                // The tag is skipped even when ReadTag does not know it, so "<b>" leaves nothing
                // in the shown text.
                ReadTag(t.AsSpan(i + 1, end - i - 1));
                i = end;
                continue;
            }
            AddShown(c, atlas);
        }
        // Links left open end with the text.
        while (_linkDepth > 0)
            CloseLink();
        MeasureLines(atlas);
    }

    /// <summary>The index of the "&gt;" closing a tag opened at <paramref name="start"/>, or −1 when none closes it before another "&lt;".</summary>
    private static int TagEnd(string t, int start)
    {
        for (var j = start + 1; j < t.Length; j++)
        {
            if (t[j] == '>')
                return j;
            if (t[j] == '<')
                return -1;
        }
        return -1;
    }

    private void ReadTag(ReadOnlySpan<char> tag)
    {
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            if (_colourDepth > 0)
                _colourDepth--;
        }
        else if (tag.Equals("/link", StringComparison.OrdinalIgnoreCase))
        {
            if (_linkDepth > 0)
                CloseLink();
        }
        else if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            if (_colourDepth == MaxNesting)
                return;
            // An unreadable colour still opens a level, so its closing tag closes it.
            _colourStack[_colourDepth] = QuorvColors.TryParse(Unquote(tag[6..]), out var colour)
                ? colour
                : _colourDepth > 0 ? _colourStack[_colourDepth - 1] : (Color32)color;
            _colourDepth++;
        }
        else if (tag.StartsWith("link=", StringComparison.OrdinalIgnoreCase))
        {
            if (_linkDepth == MaxNesting)
                return;
            // The link is listed at its opening with length zero, so outer links come before the
            // ones inside them; CloseLink fills in the length.
            _linkStack[_linkDepth++] = _links.Count;
            _links.Add(new QuorvLinkInfo(_shownCount, 0, Unquote(tag[5..]).ToString()));
        }
    }

    private void CloseLink()
    {
        var index = _linkStack[--_linkDepth];
        var link = _links[index];
        _links[index] = link with { characterCount = _shownCount - link.firstCharacterIndex };
    }

    /// <summary>
    /// Strips one pair of matching quotes; a lone or mismatched quote stays part of the value.
    /// </summary>
    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v) =>
        v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0] ? v[1..^1] : v;

    private void AddShown(char c, IFontAtlas? atlas)
    {
        if (_shownCount == _shown.Length)
            Array.Resize(ref _shown, _shown.Length * 2);
        ref var s = ref _shown[_shownCount++];
        s.Character = c;
        s.Coloured = _colourDepth > 0;
        s.Color = s.Coloured ? _colourStack[_colourDepth - 1] : default;
        s.Glyph = default;
        // A line break keeps its place as a shown character of no width, so indices stay in step
        // with the line starts.
        if (c == '\n')
        {
            s.Mesh = 0;
            s.Advance = 0f;
            return;
        }
        if (atlas is null)
        {
            // A fixed metric stands in for the font, so layout is the same on every machine.
            s.Mesh = c > '\u00FF' ? QuorvSubMesh.MeshIndex : 0;
            s.Advance = _fontSize * 0.5f;
            return;
        }
        var scale = _fontSize / atlas.FontBaseSize;
        s.Mesh = atlas.TryGetGlyph(c, out s.Glyph) ? 0 : QuorvSubMesh.MeshIndex;
        s.Advance = (s.Glyph.Advance > 0f ? s.Glyph.Advance : s.Glyph.Width) * scale + atlas.CharacterSpacing(_fontSize);
    }

    /// <summary>
    /// Runs one step past the last character so that the final line is closed too. At font size 20
    /// without an atlas, "ab\nc" gives starts 0 and 3, widths 20 and 10, and a preferred width of
    /// 20. An empty text still gives one line of width 0.
    /// </summary>
    private void MeasureLines(IFontAtlas? atlas)
    {
        var spacing = atlas?.CharacterSpacing(_fontSize) ?? 0f;
        _lineCount = 0;
        _preferredWidth = 0f;
        var width = 0f;
        var lineStart = 0;
        for (var i = 0; i <= _shownCount; i++)
        {
            var end = i == _shownCount;
            if (!end && _shown[i].Character != '\n')
            {
                width += _shown[i].Advance;
                continue;
            }
            // The spacing after a line's last character is no part of its width.
            if (width > 0f)
                width -= spacing;
            AddLine(lineStart, width);
            _preferredWidth = Math.Max(_preferredWidth, width);
            width = 0f;
            lineStart = i + 1;
        }
    }

    private void AddLine(int start, float width)
    {
        // Both arrays share one length and must grow together.
        if (_lineCount == _lineStarts.Length)
        {
            Array.Resize(ref _lineStarts, _lineCount * 2);
            Array.Resize(ref _lineWidths, _lineCount * 2);
        }
        _lineStarts[_lineCount] = start;
        _lineWidths[_lineCount] = width;
        _lineCount++;
    }
}

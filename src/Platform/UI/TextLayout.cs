using System.Numerics;

namespace Platform.UI;

/// <summary>Lays out lines of the plain text in a rectangle by alignment and draws them.</summary>
internal static class TextLayout
{
    public static string[] SplitLines(string text) => text.Contains('\n') ? text.Replace("\r", string.Empty).Split('\n') : [text];

    /// <summary>A text and its lines as drawn, split once when the text changes, and its measured size.</summary>
    public struct Content
    {
        private static readonly string[] s_noLines = [string.Empty];

        private string _text;
        private string[] _lines;
        private Vector2 _measured;
        private float _measuredFontSize;
        private float _measuredSpacing;
        private bool _measureValid;

        public readonly string Text => _text ?? string.Empty;

        public readonly string[] Lines => _lines ?? s_noLines;

        /// <summary>Takes a new text (null counts as empty); false when it is the same.</summary>
        public bool Set(string? value)
        {
            value ??= string.Empty;
            if (value == Text)
                return false;
            _text = value;
            // A single line reuses the content's own array, so a label fed new texts (a recycled list row) allocates nothing.
            if (_lines is { Length: 1 } && !value.Contains('\n'))
                _lines[0] = value;
            else
                _lines = SplitLines(value);
            _measureValid = false;
            return true;
        }

        /// <summary>
        /// The size the lines take at a font size: the widest line by the backend's font metrics
        /// (half an em per character without a backend), and one line spacing per line. Measured once per change.
        /// </summary>
        public Vector2 Measure(float fontSize, float lineSpacing)
        {
            if (_measureValid && _measuredFontSize == fontSize && _measuredSpacing == lineSpacing)
                return _measured;
            var lines = Lines;
            var metrics = World.Current.TextMetrics;
            var width = 0f;
            foreach (var line in lines)
            {
                if (line.Length == 0)
                    continue;
                var w = metrics is null ? line.Length * fontSize * 0.5f : metrics.MeasureText(line, fontSize).X;
                width = Math.Max(width, w);
            }
            _measured = new Vector2(width, lines.Length * fontSize * lineSpacing);
            _measuredFontSize = fontSize;
            _measuredSpacing = lineSpacing;
            _measureValid = true;
            return _measured;
        }
    }

    public static void Draw(UIDrawContext context, RectTransform rect, string[] lines, float fontSize, float lineSpacing, TextAnchor alignment, Color color)
    {
        if (lines.Length == 0 || fontSize <= 0f)
            return;
        var r = rect.rect;
        var m = rect.localToWorldMatrix;
        var topLeft = context.Project(Vector3.Transform(new Vector3(r.xMin, r.yMax, 0f), m));
        var bottomLeft = context.Project(Vector3.Transform(new Vector3(r.xMin, r.yMin, 0f), m));
        var topRight = context.Project(Vector3.Transform(new Vector3(r.xMax, r.yMax, 0f), m));
        var heightPx = Vector2.Distance(topLeft, bottomLeft);
        var widthPx = Vector2.Distance(topLeft, topRight);
        var scale = r.height > 0f ? heightPx / r.height : 1f;
        var px = fontSize * scale;
        if (px < 1f)
            return;
        var lineHeight = px * lineSpacing;
        var blockHeight = lineHeight * lines.Length;
        var row = (int)alignment / 3;
        var column = (int)alignment % 3;
        var y = topLeft.Y + (heightPx - blockHeight) * row * 0.5f;
        foreach (var line in lines)
        {
            if (line.Length > 0)
            {
                var size = context.Renderer.MeasureText(line, px);
                var x = topLeft.X + (widthPx - size.X) * column * 0.5f;
                context.Renderer.DrawText(line, new Vector2(x, y), px, color);
            }
            y += lineHeight;
        }
    }
}

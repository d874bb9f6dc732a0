/*
 * Draws text flat on the screen: Draw projects the object's position, measures the text's height
 * in pixels there, then shifts the block by its anchor. Rotation and scale therefore affect only
 * the height, never the direction of the letters.
 */
using System.Numerics;

namespace Platform;

/// <summary>Draws a line of text in the default font at the object's position.</summary>
/// <remarks>The text is <see cref="fontSize"/> × <see cref="characterSize"/> / 100 world units tall.</remarks>
public sealed class TextMesh : Renderer
{
    public string text { get; set; } = string.Empty;

    public int fontSize { get; set; } = 32;

    public float characterSize { get; set; } = 1f;

    public Color color { get; set; } = Color.white;

    public TextAnchor anchor { get; set; } = TextAnchor.UpperLeft;

    internal override void Draw(in RenderContext context)
    {
        if (string.IsNullOrEmpty(text))
            return;
        var origin = transform.position;
        var worldHeight = fontSize * characterSize / 100f * transform.lossyScale.Y;
        var top = context.Project(origin);
        // Projecting a second point one text height below gives the pixel size at this depth.
        var below = context.Project(origin - transform.up * worldHeight);
        var pixelHeight = Vector2.Distance(top, below);
        if (pixelHeight < 1f)
            return;
        var size = context.Renderer.MeasureText(text, pixelHeight);
        // The anchor value encodes a 3 by 3 grid: 4 gives column 1, row 1, moving the text back by
        // half its size.
        var column = (int)anchor % 3;
        var row = (int)anchor / 3;
        var at = top - new Vector2(size.X * column * 0.5f, size.Y * row * 0.5f);
        context.Renderer.DrawText(text, at, pixelHeight, color);
    }
}

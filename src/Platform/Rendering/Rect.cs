/*
 * Holds a rectangle as a corner and a size, and works out its edges and centre on each read.
 */
using System.Numerics;

namespace Platform;

/// <summary>An axis-aligned rectangle by position and size.</summary>
public record struct Rect(float x, float y, float width, float height)
{
    public readonly float xMin => x;
    public readonly float yMin => y;
    public readonly float xMax => x + width;
    public readonly float yMax => y + height;
    public readonly Vector2 position => new(x, y);
    public readonly Vector2 size => new(width, height);
    public readonly Vector2 center => new(x + width / 2f, y + height / 2f);

    /// <summary>
    /// Half-open: with x 0 and width 10, 0 is inside and 10 is not.
    /// </summary>
    public readonly bool Contains(Vector2 point) => point.X >= x && point.X < x + width && point.Y >= y && point.Y < y + height;
}

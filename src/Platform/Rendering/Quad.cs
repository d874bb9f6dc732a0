using System.Numerics;

namespace Platform;

/// <summary>
/// A textured quad in target pixels with y pointing down: corners top-left, top-right,
/// bottom-right, bottom-left, and the texture coordinates of the top-left and bottom-right corners.
/// </summary>
public readonly record struct Quad(Vector2 TopLeft, Vector2 TopRight, Vector2 BottomRight, Vector2 BottomLeft, Vector2 UvTopLeft, Vector2 UvBottomRight);

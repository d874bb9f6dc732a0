using System.Numerics;

namespace Platform.Quorv;

/// <summary>
/// One shown character of a rich text (markup left out): whether it draws, the mesh that draws it and the
/// first of its four vertices there (−1 when it draws none), and its box on its line in the text's local space.
/// </summary>
public readonly record struct QuorvCharacterInfo(char character, bool isVisible, int meshIndex, int vertexIndex, int lineNumber, Vector2 bottomLeft, Vector2 topRight);

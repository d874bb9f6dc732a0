namespace Platform;

/// <summary>
/// One glyph of a font atlas at the font's base size: where its quad sits from the pen position (x to the
/// right, y down from the line's top), its size, the pen's advance, and its area of the atlas in pixels from the top-left.
/// </summary>
public readonly record struct FontGlyph(float OffsetX, float OffsetY, float Width, float Height, float Advance, float AtlasX, float AtlasY);

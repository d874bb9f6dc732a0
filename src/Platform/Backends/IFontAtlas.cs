namespace Platform;

/// <summary>
/// A backend's font as one texture of glyphs, for texts laid out character by character. A renderer
/// that has no such font (the headless one) leaves it out, and texts use a fixed metric instead.
/// </summary>
/// <remarks>Main thread only.</remarks>
public interface IFontAtlas
{
    /// <summary>The glyphs, white on transparent; null while the backend cannot read its font yet.</summary>
    Texture2D? FontTexture { get; }

    /// <summary>The pixel size the glyph metrics are given at.</summary>
    float FontBaseSize { get; }

    /// <summary>Extra advance after every character at <paramref name="fontSize"/>.</summary>
    float CharacterSpacing(float fontSize);

    /// <summary>The glyph of a character at the base size; false when the font lacks it (the glyph is then its stand-in).</summary>
    bool TryGetGlyph(int codepoint, out FontGlyph glyph);
}

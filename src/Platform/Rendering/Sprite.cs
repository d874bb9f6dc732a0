using System.Numerics;

namespace Platform;

/// <summary>A rectangle of a texture with a pivot, drawn by sprite renderers.</summary>
public sealed class Sprite : EngineObject
{
    private Sprite(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit, Rect textureRect)
    {
        this.texture = texture;
        this.rect = rect;
        this.textureRect = textureRect;
        this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit;
    }

    public Texture texture { get; }

    /// <summary>The sprite's full, untrimmed rectangle in texture pixels, y from the bottom.</summary>
    public Rect rect { get; }

    /// <summary>The part of <see cref="rect"/> packed into the texture; the whole of it for an untrimmed sprite.</summary>
    public Rect textureRect { get; }

    /// <summary>Where <see cref="textureRect"/> starts inside the full rectangle; zero for an untrimmed sprite.</summary>
    public Vector2 textureRectOffset => textureRect.position - rect.position;

    /// <summary>The pivot in normalised rectangle coordinates (0.5, 0.5 is the centre).</summary>
    public Vector2 pivot { get; }

    public float pixelsPerUnit { get; }

    /// <summary>Size in world units.</summary>
    public Vector2 size => new(rect.width / pixelsPerUnit, rect.height / pixelsPerUnit);

    public static Sprite Create(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f) =>
        Create(texture, rect, pivot, pixelsPerUnit, rect);

    /// <summary>A trimmed sprite: only <paramref name="textureRect"/>, which lies inside the full <paramref name="rect"/>, holds pixels.</summary>
    public static Sprite Create(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit, Rect textureRect)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (pixelsPerUnit <= 0f)
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit));
        if (textureRect.xMin < rect.xMin || textureRect.yMin < rect.yMin || textureRect.xMax > rect.xMax || textureRect.yMax > rect.yMax)
            throw new ArgumentOutOfRangeException(nameof(textureRect), "the packed rectangle lies outside the sprite's full rectangle");
        return new Sprite(texture, rect, pivot, pixelsPerUnit, textureRect);
    }
}

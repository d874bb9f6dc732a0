using System.Numerics;

namespace Platform;

/// <summary>A rectangle of a texture with a pivot, drawn by sprite renderers.</summary>
public sealed class Sprite : EngineObject
{
    private Sprite(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit, uint extrude, SpriteMeshType meshType, Vector4 border, Rect textureRect)
    {
        this.texture = texture;
        this.rect = rect;
        this.textureRect = textureRect;
        this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit;
        this.extrude = extrude;
        this.meshType = meshType;
        this.border = border;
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

    /// <summary>Pixels the mesh reaches beyond the sprite's outline.</summary>
    public uint extrude { get; }

    public SpriteMeshType meshType { get; }

    /// <summary>The nine-slice borders in pixels: left, bottom, right, top; a sliced image keeps them unscaled.</summary>
    public Vector4 border { get; }

    /// <summary>Size in world units.</summary>
    public Vector2 size => new(rect.width / pixelsPerUnit, rect.height / pixelsPerUnit);

    public static Sprite Create(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f) =>
        Create(texture, rect, pivot, pixelsPerUnit, 0, SpriteMeshType.Tight, Vector4.Zero);

    /// <exception cref="ArgumentOutOfRangeException">The pixels per unit are not positive, or a border is negative or the borders of a side pair exceed the rectangle.</exception>
    public static Sprite Create(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit, uint extrude, SpriteMeshType meshType, Vector4 border) =>
        Create(texture, rect, pivot, pixelsPerUnit, extrude, meshType, border, rect);

    /// <summary>A trimmed sprite: only <paramref name="textureRect"/>, which lies inside the full <paramref name="rect"/>, holds pixels.</summary>
    public static Sprite Create(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit, Rect textureRect) =>
        Create(texture, rect, pivot, pixelsPerUnit, 0, SpriteMeshType.Tight, Vector4.Zero, textureRect);

    private static Sprite Create(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit, uint extrude, SpriteMeshType meshType, Vector4 border, Rect textureRect)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (pixelsPerUnit <= 0f)
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit));
        if (!(border.X >= 0f && border.Y >= 0f && border.Z >= 0f && border.W >= 0f
            && border.X + border.Z <= rect.width && border.Y + border.W <= rect.height))
        {
            throw new ArgumentOutOfRangeException(nameof(border), $"borders {border} do not fit a sprite of {rect.width} × {rect.height} pixels");
        }

        if (textureRect.xMin < rect.xMin || textureRect.yMin < rect.yMin || textureRect.xMax > rect.xMax || textureRect.yMax > rect.yMax)
            throw new ArgumentOutOfRangeException(nameof(textureRect), "the packed rectangle lies outside the sprite's full rectangle");
        return new Sprite(texture, rect, pivot, pixelsPerUnit, extrude, meshType, border, textureRect);
    }
}

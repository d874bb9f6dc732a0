using System.Numerics;

namespace Platform;

/// <summary>A rectangle of a texture with a pivot, drawn by sprite renderers.</summary>
public sealed class Sprite : EngineObject
{
    private Sprite(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit, uint extrude, SpriteMeshType meshType, Vector4 border)
    {
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit;
        this.extrude = extrude;
        this.meshType = meshType;
        this.border = border;
    }

    public Texture texture { get; }

    /// <summary>The area of the texture in pixels, y from the bottom.</summary>
    public Rect rect { get; }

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
    public static Sprite Create(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit, uint extrude, SpriteMeshType meshType, Vector4 border)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (pixelsPerUnit <= 0f)
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit));
        if (!(border.X >= 0f && border.Y >= 0f && border.Z >= 0f && border.W >= 0f
            && border.X + border.Z <= rect.width && border.Y + border.W <= rect.height))
            throw new ArgumentOutOfRangeException(nameof(border), $"borders {border} do not fit a sprite of {rect.width} × {rect.height} pixels");
        return new Sprite(texture, rect, pivot, pixelsPerUnit, extrude, meshType, border);
    }
}

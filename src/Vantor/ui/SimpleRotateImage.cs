using System.Numerics;
using Platform;
using Platform.UI;

namespace VantorLib.UI;

/// <summary>
/// An image drawn as a 3 × 3-vertex mesh tilted in perspective by <see cref="rotateValue"/> radians
/// about the axis in its plane across <see cref="rotateFocus"/>, seen from <see cref="baseZ"/> away.
/// </summary>
/// <remarks>The mesh always maps the sprite's whole, untrimmed rectangle onto the tilted rectangle; the image's type and aspect setting play no part.</remarks>
public class SimpleRotateImage : Image
{
    /// <summary>The viewing distance.</summary>
    public float baseZ = 1000f;

    /// <summary>The direction in the image plane along which it tilts; normalised at every mesh build.</summary>
    public Vector2 rotateFocus = new(1f, 0f);

    /// <summary>The tilt angle in radians.</summary>
    public float rotateValue;

    /// <summary>x and y shift the mesh in its plane, z adds depth.</summary>
    public Vector3 offsetValue;

    protected Vector2 spriteOffset;
    protected Vector2 spriteSize;
    protected float sin;
    protected float cos;

    public void SetSimpleRotateValues(Vector2 focus, float rotate, Vector3 offset)
    {
        rotateFocus = focus;
        rotateValue = rotate;
        offsetValue = offset;
        SetVerticesDirty();
        SetMaterialDirty();
    }

    public void ResetSimpleRotateValues() => SetSimpleRotateValues(new Vector2(1f, 0f), 0f, Vector3.Zero);

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        // A zero direction has no tilt axis: it stays zero, which draws the image flat, rather than turning every vertex into NaN.
        if (rotateFocus != Vector2.Zero)
            rotateFocus = Vector2.Normalize(rotateFocus);
        sin = MathF.Sin(rotateValue);
        cos = MathF.Cos(rotateValue);
        SpriteArea();

        vh.Clear();
        var rect = rectTransform.rect;
        var size = new Vector2(rect.width, rect.height);
        var pivot = rectTransform.pivot;
        var shift = new Vector2(offsetValue.X, offsetValue.Y);
        Color32 c = color;
        for (var i = 0; i < 9; i++)
        {
            var b = new Vector2(i % 3 * 0.5f, i / 3 * 0.5f);
            var p = (b - pivot) * size + shift;
            var d = Vector2.Dot(rotateFocus, p);
            var q = (p - d * rotateFocus + d * cos * rotateFocus) * baseZ / (d * sin + offsetValue.Z + baseZ);
            vh.AddVert(new Vector3(q.X, q.Y, 0f), c, b * spriteSize + spriteOffset);
        }
        vh.AddTriangle(0, 3, 4);
        vh.AddTriangle(0, 1, 4);
        vh.AddTriangle(1, 2, 4);
        vh.AddTriangle(5, 2, 4);
        vh.AddTriangle(6, 3, 4);
        vh.AddTriangle(6, 7, 4);
        vh.AddTriangle(7, 8, 4);
        vh.AddTriangle(8, 5, 4);
    }

    // Without a sprite the mesh spans the whole (white) texture.
    private void SpriteArea()
    {
        var s = overrideSprite ?? sprite;
        if (s is null || !s.IsAlive || s.texture.width <= 0 || s.texture.height <= 0)
        {
            spriteOffset = Vector2.Zero;
            spriteSize = Vector2.One;
            return;
        }
        var texture = new Vector2(s.texture.width, s.texture.height);
        spriteOffset = (s.textureRect.position - s.textureRectOffset) / texture;
        spriteSize = new Vector2(s.rect.width, s.rect.height) / texture;
    }
}

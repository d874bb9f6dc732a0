/*
 * Turns a sprite into a quad each time Draw runs: it sizes the quad around the pivot in local
 * units, moves the corners to world space and pairs them with texture coordinates. Materials using
 * the stage air shader hand world corners to StageAir, which projects its own grid; otherwise the
 * corners are projected here and sent to the backend.
 */
using System.Numerics;

namespace Platform;

/// <summary>Draws a sprite as a textured quad in the object's plane.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? sprite { get; set; }

    public Color color { get; set; } = Color.white;

    public bool flipX { get; set; }

    public bool flipY { get; set; }

    internal override void Draw(in RenderContext context)
    {
        var s = sprite;
        if (s is null || s.Destroyed || s.texture.Destroyed)
            return;
        var size = s.size;
        // The pivot lands on the local origin: a 200-pixel-wide sprite at 100 pixels per unit with
        // pivot 0.5 spans x from -1 to 1.
        var x0 = -s.pivot.X * size.X;
        var y0 = -s.pivot.Y * size.Y;
        var x1 = x0 + size.X;
        var y1 = y0 + size.Y;
        // Swapping corners while the texture coordinates stay put mirrors the picture within the
        // same area, even with an off-centre pivot.
        if (flipX)
            (x0, x1) = (x1, x0);
        if (flipY)
            (y0, y1) = (y1, y0);
        var m = transform.localToWorldMatrix;
        var tex = s.texture;
        var r = s.rect;
        // Sprite rectangles count rows from the bottom; the quad's texture coordinates from the top.
        var u0 = r.x / tex.width;
        var u1 = (r.x + r.width) / tex.width;
        var v0 = 1f - (r.y + r.height) / tex.height;
        var v1 = 1f - r.y / tex.height;
        var mat = sharedMaterial;
        if (StageAir.Uses(mat))
        {
            StageAir.DrawQuad(context, tex, mat!, color, Vector3.Transform(new Vector3(x0, y1, 0f), m), Vector3.Transform(new Vector3(x1, y1, 0f), m),
                Vector3.Transform(new Vector3(x1, y0, 0f), m), Vector3.Transform(new Vector3(x0, y0, 0f), m), new Vector2(u0, v0), new Vector2(u1, v1));
            return;
        }
        var quad = new Quad(
            context.Project(Vector3.Transform(new Vector3(x0, y1, 0f), m)),
            context.Project(Vector3.Transform(new Vector3(x1, y1, 0f), m)),
            context.Project(Vector3.Transform(new Vector3(x1, y0, 0f), m)),
            context.Project(Vector3.Transform(new Vector3(x0, y0, 0f), m)),
            new Vector2(u0, v0),
            new Vector2(u1, v1));
        if (mat is null)
        {
            context.Renderer.DrawQuad(tex, quad, color);
            return;
        }
        context.Renderer.SetMaterial(mat);
        context.Renderer.DrawQuad(tex, quad, color);
        // Clears the material so it does not carry over to later draws, such as the branch above
        // that sets none.
        context.Renderer.SetMaterial(null);
    }
}

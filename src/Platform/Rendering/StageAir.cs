using System.Numerics;

namespace Platform;

/// <summary>
/// The stage air shader "Quellar/StageAir": a sprite's colour is mixed towards the colour "_Air" by
/// clamp01((d − "_StartZ") / "_Step") × "_Air".a, where d is the view distance, the point's depth along
/// the camera's forward axis. A "_Step" of 0 or less switches the air on fully from "_StartZ" on. The
/// alpha of the sprite is kept.
/// </summary>
/// <remarks>
/// The desktop works the mix out on the CPU at the corners of an 8 × 8 grid over the sprite and
/// draws the grid with vertex colours, which multiply the texture: exact on white textures, close on
/// light ones. Main thread only (the grid buffers are reused).
/// </remarks>
public static class StageAir
{
    public const string ShaderName = "Quellar/StageAir";
    public const string AirProperty = "_Air";
    public const string StartProperty = "_StartZ";
    public const string StepProperty = "_Step";

    private const int Cells = 8;
    private static readonly DrawVertex[] s_vertices = new DrawVertex[(Cells + 1) * (Cells + 1)];
    private static readonly int[] s_indices = BuildIndices();

    /// <summary>How far the air covers a point at view distance <paramref name="distance"/>: 0 (none) to the air's alpha.</summary>
    public static float Amount(Material material, float distance)
    {
        ArgumentNullException.ThrowIfNull(material);
        var air = material.GetColor(AirProperty);
        var start = material.GetFloat(StartProperty);
        var step = material.GetFloat(StepProperty);
        var f = step > 0f ? Math.Clamp((distance - start) / step, 0f, 1f) : distance >= start ? 1f : 0f;
        return f * Math.Clamp(air.a, 0f, 1f);
    }

    /// <summary>The colour <paramref name="color"/> seen through the material's air at view distance <paramref name="distance"/>.</summary>
    public static Color Mix(Material material, Color color, float distance)
    {
        var k = Amount(material, distance);
        var air = material.GetColor(AirProperty);
        return new Color(color.r + (air.r - color.r) * k, color.g + (air.g - color.g) * k, color.b + (air.b - color.b) * k, color.a);
    }

    internal static bool Uses(Material? material) => material?.shader is { } s && s.name == ShaderName;

    /// <summary>Draws the world-space quad (corners top-left, top-right, bottom-right, bottom-left) as the air grid.</summary>
    internal static void DrawQuad(in RenderContext context, Texture texture, Material material, Color tint,
        Vector3 topLeft, Vector3 topRight, Vector3 bottomRight, Vector3 bottomLeft, Vector2 uvTopLeft, Vector2 uvBottomRight)
    {
        var n = 0;
        for (var row = 0; row <= Cells; row++)
        {
            var v = row / (float)Cells;
            var left = Vector3.Lerp(topLeft, bottomLeft, v);
            var right = Vector3.Lerp(topRight, bottomRight, v);
            for (var col = 0; col <= Cells; col++)
            {
                var u = col / (float)Cells;
                var p = Vector3.Lerp(left, right, u);
                var uv = new Vector2(uvTopLeft.X + (uvBottomRight.X - uvTopLeft.X) * u, uvTopLeft.Y + (uvBottomRight.Y - uvTopLeft.Y) * v);
                s_vertices[n++] = new DrawVertex(context.Project(p), uv, (Color32)Mix(material, tint, context.Depth(p)));
            }
        }
        context.Renderer.DrawTriangles(texture, s_vertices, s_indices);
    }

    private static int[] BuildIndices()
    {
        var indices = new int[Cells * Cells * 6];
        var k = 0;
        for (var row = 0; row < Cells; row++)
        {
            for (var col = 0; col < Cells; col++)
            {
                var a = row * (Cells + 1) + col;
                var b = a + 1;
                var c = a + Cells + 1;
                var d = c + 1;
                indices[k++] = a;
                indices[k++] = b;
                indices[k++] = d;
                indices[k++] = d;
                indices[k++] = c;
                indices[k++] = a;
            }
        }
        return indices;
    }
}

using System.Numerics;

namespace Platform.UI;

/// <summary>Where a canvas is being drawn: the renderer, the camera (none for overlay canvases) and the target's height.</summary>
internal sealed class UIDrawContext
{
    private DrawVertex[] _screen = new DrawVertex[64];

    public IRenderer Renderer = null!;
    public UIRegistry UI = null!;
    public Camera? Camera;
    public float TargetHeight;
    public float Alpha = 1f;

    /// <summary>The clip of the masks around the graphic being drawn, in target pixels; null for none.</summary>
    public Rect? Clip;
    public VertexHelper Mesh { get; } = new();

    /// <summary>World point to target pixels, y down.</summary>
    public Vector2 Project(Vector3 world)
    {
        if (Camera is null)
            return new Vector2(world.X, TargetHeight - world.Y);
        var s = Camera.WorldToScreenPoint(world);
        return new Vector2(s.X, TargetHeight - s.Y);
    }

    private static int[] s_quadIndices = [];

    /// <summary>
    /// Draws quads of four vertices each (bottom-left, top-left, top-right, bottom-right) in local space,
    /// placed by <paramref name="localToWorld"/> and tinted; texture coordinates count from the top-left.
    /// </summary>
    public void DrawQuads(Texture? texture, ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<Color32> colors, Matrix4x4 localToWorld, Color tint)
    {
        var n = positions.Length & ~3;
        if (n == 0)
            return;
        if (_screen.Length < n)
            Array.Resize(ref _screen, Math.Max(n, _screen.Length * 2));
        var white = tint == Color.white;
        for (var i = 0; i < n; i++)
        {
            var c = white ? colors[i] : (Color32)((Color)colors[i] * tint);
            _screen[i] = new DrawVertex(Project(Vector3.Transform(positions[i], localToWorld)), uvs[i], c);
        }
        Renderer.DrawTriangles(texture, _screen.AsSpan(0, n), QuadIndices(n / 4));
    }

    private static ReadOnlySpan<int> QuadIndices(int quads)
    {
        if (s_quadIndices.Length < quads * 6)
        {
            var grown = new int[Math.Max(quads * 6, s_quadIndices.Length * 2)];
            for (var q = 0; q < grown.Length / 6; q++)
            {
                var v = q * 4;
                grown[q * 6] = v;
                grown[q * 6 + 1] = v + 1;
                grown[q * 6 + 2] = v + 2;
                grown[q * 6 + 3] = v + 2;
                grown[q * 6 + 4] = v + 3;
                grown[q * 6 + 5] = v;
            }
            s_quadIndices = grown;
        }
        return s_quadIndices.AsSpan(0, quads * 6);
    }

    /// <summary>Draws the mesh in <see cref="Mesh"/>, placed by <paramref name="localToWorld"/> and tinted.</summary>
    public void DrawMesh(Texture? texture, Matrix4x4 localToWorld, Color tint)
    {
        var vertices = Mesh.Vertices;
        if (vertices.Length == 0)
            return;
        if (_screen.Length < vertices.Length)
            Array.Resize(ref _screen, Math.Max(vertices.Length, _screen.Length * 2));
        for (var i = 0; i < vertices.Length; i++)
        {
            var v = vertices[i];
            Color c = v.color;
            _screen[i] = new DrawVertex(Project(Vector3.Transform(v.position, localToWorld)), new Vector2(v.uv0.X, 1f - v.uv0.Y), c * tint);
        }
        Renderer.DrawTriangles(texture, _screen.AsSpan(0, vertices.Length), Mesh.Indices);
    }
}

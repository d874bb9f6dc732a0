using System.Numerics;

namespace Platform.UI;

/// <summary>Where a canvas is being drawn: the renderer, the camera (none for overlay canvases) and the target's height.</summary>
internal sealed class UIDrawContext
{
    private DrawVertex[] _screen = new DrawVertex[64];

    public IRenderer Renderer = null!;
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

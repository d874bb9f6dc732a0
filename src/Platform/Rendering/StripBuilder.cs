using System.Numerics;

namespace Platform;

/// <summary>
/// Builds a strip through world points that faces the camera: each point becomes a pair of vertices
/// across the strip's screen direction, half its width to either side, and neighbouring pairs are
/// joined by two triangles. Trails and lines draw through it.
/// </summary>
/// <remarks>Main thread only. The buffers grow to the longest strip seen and are reused, so drawing allocates nothing per frame.</remarks>
internal sealed class StripBuilder
{
    private Vector3[] _world = [];
    private Vector2[] _screen = [];
    private float[] _width = [];
    private float[] _u = [];
    private Color[] _color = [];
    private DrawVertex[] _vertices = [];
    private int[] _indices = [];
    private int _count;

    /// <summary>Starts a strip of <paramref name="count"/> points.</summary>
    public void Begin(int count)
    {
        if (_world.Length < count)
        {
            var size = Math.Max(count, _world.Length * 2);
            _world = new Vector3[size];
            _screen = new Vector2[size];
            _width = new float[size];
            _u = new float[size];
            _color = new Color[size];
            _vertices = new DrawVertex[size * 2];
            _indices = new int[size * 6];
        }
        _count = count;
    }

    /// <summary>Point <paramref name="index"/>: its world position, full width, colour and texture coordinate along the strip.</summary>
    public void Set(int index, Vector3 world, float width, Color color, float u)
    {
        _world[index] = world;
        _width[index] = width;
        _color[index] = color;
        _u[index] = u;
    }

    /// <summary>Draws the strip with <paramref name="material"/>, its colours times the material's tint (not for the effect shader, which tints by itself).</summary>
    public void Draw(in RenderContext context, Material? material)
    {
        var n = _count;
        if (n < 2)
            return;
        var tint = material is not null && material.HasProperty(TrailRenderer.TintProperty) && material.shader?.name != ParticleSystemRenderer.EffectShader
            ? material.GetColor(TrailRenderer.TintProperty)
            : Color.white;
        var up = context.Camera.transform.up;
        for (var i = 0; i < n; i++)
            _screen[i] = context.Project(_world[i]);
        for (var i = 0; i < n; i++)
        {
            var screen = _screen[i];
            var prev = i > 0 ? _screen[i - 1] : screen;
            var next = i + 1 < n ? _screen[i + 1] : screen;
            var along = next - prev;
            if (along.LengthSquared() < 1e-6f)
                along = screen - prev;
            var normal = along.LengthSquared() > 1e-6f ? Vector2.Normalize(new Vector2(-along.Y, along.X)) : Vector2.UnitY;
            var half = (context.Project(_world[i] + up * (_width[i] * 0.5f)) - screen).Length();
            Color32 color = _color[i] * tint;
            _vertices[i * 2] = new DrawVertex(screen + normal * half, new Vector2(_u[i], 0f), color);
            _vertices[i * 2 + 1] = new DrawVertex(screen - normal * half, new Vector2(_u[i], 1f), color);
        }
        var k = 0;
        for (var i = 0; i + 1 < n; i++)
        {
            var a = i * 2;
            k = Triangle(k, a, a + 1, a + 2);
            k = Triangle(k, a + 1, a + 3, a + 2);
        }
        context.Renderer.SetMaterial(material);
        context.Renderer.DrawTriangles(material?.mainTexture, _vertices.AsSpan(0, n * 2), _indices.AsSpan(0, k));
        context.Renderer.SetMaterial(null);
    }

    // Every triangle turns the same way on the screen whichever way the strip runs, since the backend
    // may cull the other turn.
    private int Triangle(int k, int a, int b, int c)
    {
        var pa = _vertices[a].Position;
        var ab = _vertices[b].Position - pa;
        var ac = _vertices[c].Position - pa;
        var turn = ab.X * ac.Y - ab.Y * ac.X;
        _indices[k++] = a;
        _indices[k++] = turn < 0f ? c : b;
        _indices[k++] = turn < 0f ? b : c;
        return k;
    }
}

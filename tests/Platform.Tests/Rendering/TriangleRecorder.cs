using System.Numerics;

namespace Platform.Tests.Rendering;

/// <summary>The headless backend with a renderer that keeps the triangles of the frame drawn last, and every draw of it in order.</summary>
internal sealed class TriangleRecorder : IBackend, IRenderer
{
    private readonly HeadlessBackend _inner = new(0.1);

    /// <summary>One draw: a quad (its tint and texture) or a triangle batch (its vertices' colours).</summary>
    public readonly record struct Draw(bool Triangles, Texture? Texture, Color Tint, Color32[] Colors);

    public List<Draw> Draws { get; } = new();

    public List<DrawVertex> Vertices { get; } = new();

    public List<int> Indices { get; } = new();

    /// <summary>The vertices' colours, in drawing order.</summary>
    public List<Color32> Colors => Vertices.ConvertAll(v => v.Color);

    public string Name => "recording";
    public IWindow Window => _inner;
    public IRenderer Renderer => this;
    public IInputSource Input => _inner;
    public IAudioDevice Audio => _inner;
    public IFrameClock Clock => _inner.Clock;

    public void EndFrame() => _inner.EndFrame();

    public void BeginFrame(int width, int height)
    {
        Vertices.Clear();
        Indices.Clear();
        Draws.Clear();
    }

    public void SetTarget(RenderTexture? target)
    {
    }

    public void Clear(Color color)
    {
    }

    public void SetClip(Rect? clip)
    {
    }

    public void DrawQuad(Texture? texture, in Quad quad, Color tint) => Draws.Add(new Draw(false, texture, tint, []));

    public void DrawTriangles(Texture? texture, ReadOnlySpan<DrawVertex> vertices, ReadOnlySpan<int> indices)
    {
        var first = Vertices.Count;
        Vertices.AddRange(vertices);
        foreach (var i in indices)
            Indices.Add(first + i);
        var colors = new Color32[vertices.Length];
        for (var i = 0; i < vertices.Length; i++)
            colors[i] = vertices[i].Color;
        Draws.Add(new Draw(true, texture, Color.white, colors));
    }

    public void DrawText(string text, Vector2 topLeft, float fontSize, Color color)
    {
    }

    public Vector2 MeasureText(string text, float fontSize) => _inner.MeasureText(text, fontSize);

    public void Release(Texture texture)
    {
    }

    void IRenderer.EndFrame()
    {
    }

    public void Dispose() => _inner.Dispose();
}

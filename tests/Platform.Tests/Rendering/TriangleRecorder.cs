using System.Numerics;

namespace Platform.Tests.Rendering;

/// <summary>The headless backend with a renderer that keeps the triangles of the frame drawn last.</summary>
internal sealed class TriangleRecorder : IBackend, IRenderer
{
    private readonly HeadlessBackend _inner = new(0.1);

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

    public void DrawQuad(Texture? texture, in Quad quad, Color tint)
    {
    }

    public void DrawTriangles(Texture? texture, ReadOnlySpan<DrawVertex> vertices, ReadOnlySpan<int> indices)
    {
        var first = Vertices.Count;
        Vertices.AddRange(vertices);
        foreach (var i in indices)
            Indices.Add(first + i);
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

using System.Numerics;
using Platform.Quorv;
using Quellar.Testing;

namespace Platform.Tests.Quorv;

/// <summary>What a rich text hands the renderer: its quads' colours, as last uploaded.</summary>
[Collection(TestCollections.Engine)]
public sealed class QuorvTextDrawingTests : IDisposable
{
    private readonly RecordingBackend _backend = new();
    private readonly HeadlessTestHost _host;

    public QuorvTextDrawingTests()
    {
        _host = new HeadlessTestHost(_backend);
    }

    public void Dispose()
    {
        _host.Dispose();
    }

    /// <summary>The headless backend with a renderer that keeps the vertex colours of the last frame's triangles.</summary>
    private sealed class RecordingBackend : IBackend, IRenderer
    {
        private readonly HeadlessBackend _inner = new(0.1);

        public List<Color32> Colors { get; } = new();

        public string Name => "recording";
        public IWindow Window => _inner;
        public IRenderer Renderer => this;
        public IInputSource Input => _inner;
        public IAudioDevice Audio => _inner;
        public IFrameClock Clock => _inner.Clock;

        public void EndFrame() => _inner.EndFrame();

        public void BeginFrame(int width, int height) => Colors.Clear();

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
            foreach (var v in vertices)
                Colors.Add(v.Color);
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

    [Fact]
    public void Written_vertex_colours_are_drawn_once_uploaded_and_the_canvas_tint_applies_on_top()
    {
        var canvas = new GameObject("Canvas", typeof(RectTransform));
        canvas.AddComponent<Canvas>();
        var go = new GameObject("rich", typeof(RectTransform));
        go.transform.SetParent(canvas.transform, false);
        var text = go.AddComponent<QuorvText>();
        text.text = "<color=#00FF00>a</color>b";
        _host.RunFrame();
        var green = new Color32(0, 255, 0, 255);
        var white = new Color32(255, 255, 255, 255);
        Assert.Equal([green, green, green, green, white, white, white, white], _backend.Colors);

        var colors = text.GetVertexColors(0);
        colors.AsSpan(4, 4).Fill(new Color32(255, 0, 0, 255));
        _host.RunFrame();
        Assert.Equal(white, _backend.Colors[4]);
        text.UpdateVertexData();
        _host.RunFrame();
        Assert.Equal(new Color32(255, 0, 0, 255), _backend.Colors[4]);

        text.canvasRenderer.SetColor(new Color(1f, 1f, 1f, 0.5f));
        _host.RunFrame();
        Assert.Equal(new Color32(0, 255, 0, 128), _backend.Colors[0]);
    }
}

/*
 * Follows a rich text's vertex colours to the backend, which records the colours it was given to
 * draw. The text's own colour array, the uploaded copy and the canvas renderer's tint are separate
 * stages, so a frame is run after each change to see which stage it has reached.
 */
using System.Numerics;
using Platform.Quorv;
using Platform.Tests.Rendering;
using Quellar.Testing;

namespace Platform.Tests.Quorv;

/// <summary>What a rich text hands the renderer: its quads' colours, as last uploaded.</summary>
[Collection(TestCollections.Engine)]
public sealed class QuorvTextDrawingTests : IDisposable
{
    private readonly TriangleRecorder _backend = new();
    private readonly HeadlessTestHost _host;

    public QuorvTextDrawingTests()
    {
        _host = new HeadlessTestHost(_backend);
    }

    public void Dispose()
    {
        _host.Dispose();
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

        // Each character takes four colours in text order, so entries 4 to 7 belong to the 'b'.
        var colors = text.GetVertexColors(0);
        colors.AsSpan(4, 4).Fill(new Color32(255, 0, 0, 255));
        _host.RunFrame();
        // Writing to the array is not enough: the frame still draws white until UpdateVertexData
        // uploads it.
        Assert.Equal(white, _backend.Colors[4]);
        text.UpdateVertexData();
        _host.RunFrame();
        Assert.Equal(new Color32(255, 0, 0, 255), _backend.Colors[4]);

        text.canvasRenderer.SetColor(new Color(1f, 1f, 1f, 0.5f));
        _host.RunFrame();
        // The tint multiplies the uploaded colour: alpha 255 times 0.5 is 127.5, rounded to 128.
        Assert.Equal(new Color32(0, 255, 0, 128), _backend.Colors[0]);
    }
}

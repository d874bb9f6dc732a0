/*
 * Runs a whole frame through a real host and inspects the draw calls that reach the backend. The
 * constructor builds the host around a TriangleRecorder, which keeps the last frame's quads and
 * triangle batches in order, and Dispose ends the host and turns console logging back on. The
 * scene has a ground with air, a unit and a projector, so both the order of the draws and the
 * vertex colours can be checked.
 */
using System.Numerics;

namespace Platform.Tests.Rendering;

/// <summary>What the draw pass hands the renderer for stage air sprites and projector blobs.</summary>
[Collection("engine")]
public sealed class StageDrawingTests : IDisposable
{
    private readonly TriangleRecorder _backend = new();
    private readonly GameHost _host;

    public StageDrawingTests()
    {
        EngineLog.ConsoleEnabled = false;
        _host = new GameHost(_backend);
    }

    public void Dispose()
    {
        _host.Dispose();
        EngineLog.ConsoleEnabled = true;
    }

    private static Sprite White()
    {
        var tex = Texture2D.whiteTexture;
        // Passing the texture's width as pixels per unit makes the sprite one unit wide, so an
        // object's scale is its size in the world.
        return Sprite.Create(tex, new Rect(0, 0, tex.width, tex.height), new Vector2(0.5f, 0.5f), tex.width);
    }

    [Fact]
    public void Air_tints_the_far_ground_and_a_blob_is_drawn_right_after_the_ground_it_falls_on()
    {
        var cam = new GameObject("cam");
        // From here, pitched down 45 degrees, the camera looks at the origin. The ground spans z
        // from -5 to 5, so the middle of its near edge is 5 units away and that of its far edge
        // about 11.2.
        cam.transform.position = new Vector3(0f, 5f, -5f);
        cam.transform.eulerAngles = new Vector3(45f, 0f, 0f);
        cam.AddComponent<Camera>();

        var ground = new GameObject("ground") { layer = 8 };
        ground.transform.eulerAngles = new Vector3(90f, 0f, 0f);
        ground.transform.localScale = new Vector3(10f, 10f, 1f);
        var floor = ground.AddComponent<SpriteRenderer>();
        floor.sprite = White();
        floor.color = new Color(1f, 0f, 0f, 1f);
        var air = new Material(Shader.Find(StageAir.ShaderName)!);
        air.SetColor(StageAir.AirProperty, new Color(0f, 0f, 1f, 1f));
        // With a start of 6 and a step of 4 the air is complete at 10, so the near edge stays red
        // and the far edge turns fully blue.
        air.SetFloat(StageAir.StartProperty, 6f);
        air.SetFloat(StageAir.StepProperty, 4f);
        floor.sharedMaterial = air;
        // The projector finds surfaces through colliders, so the ground needs one; a sprite alone
        // would catch no blob.
        ground.AddComponent<BoxCollider>().size = new Vector3(1f, 1f, 0.05f);

        // The unit stands nearer the camera than the ground's centre, and after it in sorting order.
        var unit = new GameObject("unit");
        unit.transform.position = new Vector3(0f, 1f, -2f);
        var body = unit.AddComponent<SpriteRenderer>();
        body.sprite = White();
        body.sortingOrder = 2;

        var blob = new Texture2D(2, 2);
        var shadow = new GameObject("shadow");
        shadow.transform.position = new Vector3(0f, 1f, 3f);
        shadow.transform.eulerAngles = new Vector3(90f, 0f, 0f);
        var projector = shadow.AddComponent<Projector>();
        projector.orthographic = true;
        projector.orthographicSize = 0.5f;
        projector.material = new Material(Shader.Find("Quellar/Unlit")!) { mainTexture = blob };
        // This ignores everything but layer 8, the ground's layer.
        projector.ignoreLayers = ~(1 << 8);

        _host.RunFrame();
        var draws = _backend.Draws;
        Assert.Equal(3, draws.Count);
        // The ground with air arrives as triangles, since its colour varies across it, while the
        // unit without air is a plain quad. The blob, known by its texture, must lie between them.
        Assert.True(draws[0].Triangles);
        Assert.Same(blob, draws[1].Texture);
        Assert.False(draws[2].Triangles);

        // The grid's first row is the far edge, its last the near edge.
        var colors = draws[0].Colors;
        // Index 4 from the start and the fifth from the end pick vertices inside the first and
        // last rows, away from the outer corners, which lie farther from the camera.
        var far = colors[4];
        var near = colors[^5];
        Assert.True(far.b > 200 && far.r < 60, $"far {far}");
        Assert.True(near.r > 200 && near.b < 60, $"near {near}");
        Assert.All(colors, c => Assert.Equal(255, c.a));

        // Without a surface between its planes the blob is not drawn.
        projector.farClipPlane = 0.5f;
        _host.RunFrame();
        Assert.Equal(2, _backend.Draws.Count);
    }
}

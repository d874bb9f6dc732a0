/*
 * Checks a camera's conversions between world and screen, the choice of the main camera and what a
 * frame draws. NewCamera places each camera at z -10, looking towards positive z, with settings
 * for both projections, so a test picks one by a flag. The headless screen is 640 by 1136 pixels,
 * from which the expected positions follow.
 */
using System.Numerics;
using Platform;

namespace Platform.Tests.Rendering;

public sealed class CameraTests : EngineTestBase
{
    private static Camera NewCamera(bool orthographic)
    {
        var go = new GameObject("cam");
        go.transform.position = new Vector3(0f, 0f, -10f);
        var cam = go.AddComponent<Camera>();
        cam.orthographic = orthographic;
        cam.orthographicSize = 5.68f;
        cam.fieldOfView = 60f;
        return cam;
    }

    /// <summary>
    /// The second row is the top right corner of the orthographic view: 3.2 units are 320 pixels
    /// from the centre, 5.68 units are 568. Rows with a z other than 0 make sure that depth
    /// survives the trip too.
    /// </summary>
    public static TheoryData<bool, float, float, float> Points => new()
    {
        // ortho, world x, world y, world z
        { true, 0f, 0f, 0f },
        { true, 3.2f, 5.68f, 0f },
        { true, -1.5f, 2f, 4f },
        { false, 0f, 0f, 0f },
        { false, 2f, -3f, 5f },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void Screen_and_world_points_round_trip(bool ortho, float x, float y, float z)
    {
        var cam = NewCamera(ortho);
        var world = new Vector3(x, y, z);
        var screen = cam.WorldToScreenPoint(world);
        // The screen point's Z carries the depth, without which the way back could not recover the
        // world z.
        var back = cam.ScreenToWorldPoint(screen);
        Assert.Equal(world.X, back.X, 3);
        Assert.Equal(world.Y, back.Y, 3);
        Assert.Equal(world.Z, back.Z, 3);
        var ray = cam.ScreenPointToRay(screen);
        var toPoint = Vector3.Normalize(world - ray.origin);
        // Both vectors have length one, so a dot product this near 1 means the ray passes within a
        // degree of the point.
        Assert.True(Vector3.Dot(toPoint, ray.direction) > 0.9999f);
    }

    [Fact]
    public void Orthographic_camera_maps_its_size_to_the_screen_edges()
    {
        var cam = NewCamera(true);
        var top = cam.WorldToScreenPoint(new Vector3(0f, 5.68f, 0f));
        var centre = cam.WorldToScreenPoint(Vector3.Zero);
        Assert.Equal(1136f, top.Y, 2);
        Assert.Equal(320f, centre.X, 2);
        Assert.Equal(568f, centre.Y, 2);
        // Z is the distance along the view, from the camera at -10 to the origin.
        Assert.Equal(10f, centre.Z, 3);
    }

    [Fact]
    public void Render_texture_target_sets_the_pixel_size()
    {
        var cam = NewCamera(true);
        cam.targetTexture = new RenderTexture(320, 568);
        Assert.Equal(320, cam.pixelWidth);
        // The centre moves to half of the texture's width, so the conversion follows the target
        // and not the screen.
        Assert.Equal(160f, cam.WorldToScreenPoint(Vector3.Zero).X, 2);
    }

    [Fact]
    public void Main_camera_is_the_enabled_one_tagged_so()
    {
        var cam = NewCamera(true);
        // Being enabled is not enough: the tag is needed as well, and the lookup follows later
        // changes to either.
        Assert.Null(Camera.main);
        cam.gameObject.tag = "MainCamera";
        Assert.Same(cam, Camera.main);
        cam.enabled = false;
        Assert.Null(Camera.main);
    }

    [Fact]
    public void Visible_sprites_and_texts_are_drawn_each_frame()
    {
        var backend = (HeadlessBackend)Host.Backend;
        NewCamera(true);
        var tex = new Texture2D(4, 4);
        var sprite = Sprite.Create(tex, new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f));
        new GameObject("s").AddComponent<SpriteRenderer>().sprite = sprite;
        var hidden = new GameObject("hidden");
        hidden.AddComponent<SpriteRenderer>().sprite = sprite;
        hidden.SetActive(false);
        new GameObject("t").AddComponent<TextMesh>().text = "hello";
        Host.RunFrame();
        // Two sprites exist, but the one on the inactive object is not drawn.
        Assert.Equal(1, backend.QuadsDrawn);
        Assert.Equal(1, backend.TextsDrawn);
    }
}

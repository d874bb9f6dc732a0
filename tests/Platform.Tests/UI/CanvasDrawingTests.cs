/*
 * Checks how a canvas draws its graphics and finds them under a pointer, using the headless
 * backend's record of triangles and texts. Each test adds images to the base class's canvas, runs
 * a frame so that layout and drawing take place, and then reads the record, the renderer's alpha
 * or the raycast hits.
 */
using System.Numerics;
using Platform.UI;

namespace Platform.Tests.UI;

public sealed class CanvasDrawingTests : UITestBase
{
    private HeadlessBackend Backend => (HeadlessBackend)Host.Backend;

    [Fact]
    public void Graphics_draw_in_hierarchy_order_and_groups_hide_their_subtree()
    {
        var a = AddImage("a", 0, 0, 10, 10);
        var b = AddImage("b", 0, 0, 10, 10);
        var label = new GameObject("label", typeof(RectTransform));
        label.transform.SetParent(b.transform, false);
        label.AddComponent<Text>().text = "hi";
        Host.RunFrame();
        // Two images of two triangles each; the text is recorded in LastTexts and adds none.
        Assert.Equal(4, Backend.TrianglesDrawn);
        Assert.Equal(["hi"], Backend.LastTexts);
        Assert.True(a.depth < b.depth);
        Assert.True(b.depth < label.GetComponent<Text>()!.depth);

        b.gameObject.AddComponent<CanvasGroup>().alpha = 0f;
        Host.RunFrame();
        // The counter runs on across frames: 4 from the first and 2 for image a now. Alpha 0 on b
        // also hides the label below it.
        Assert.Equal(6, Backend.TrianglesDrawn);
        Assert.Empty(Backend.LastTexts);
    }

    [Fact]
    public void Cross_fade_reaches_its_alpha_over_its_duration()
    {
        var image = AddImage("a", 0, 0, 10, 10);
        // Uses up the first frame, so the fade's first frame already counts 0.1 s.
        Host.RunFrame();
        image.CrossFadeAlpha(0f, 0.2f, false);
        Host.RunFrame(); // 0.1 s
        Assert.Equal(0.5f, image.canvasRenderer.GetAlpha(), 3);
        Host.RunFrame();
        Assert.Equal(0f, image.canvasRenderer.GetAlpha(), 3);
    }

    [Fact]
    public void Camera_canvas_fills_the_camera_view_and_takes_pointers_through_it()
    {
        var camObject = new GameObject("cam");
        camObject.transform.position = new Vector3(0, 0, -10);
        var cam = camObject.AddComponent<Camera>();
        cam.orthographic = true;
        cam.orthographicSize = 5.68f;
        Canvas.renderMode = RenderMode.ScreenSpaceCamera;
        Canvas.worldCamera = cam;
        Canvas.planeDistance = 5f;
        var image = AddImage("a", 0, 0, 10, 10);
        Host.RunFrame();
        var corners = new Vector3[4];
        ((RectTransform)CanvasObject.transform).GetWorldCorners(corners);
        // The orthographic size is half the view's height, so the bottom edge lies at -5.68. The
        // plane is 5 in front of the camera at -10, hence z = -5.
        Assert.Equal(-5.68f, corners[0].Y, 3);
        Assert.Equal(-5f, corners[0].Z, 3);
        var hits = new List<Platform.EventSystems.RaycastResult>();
        Platform.EventSystems.EventSystem.current.RaycastAll(new Vector2(5, 5), hits);
        Assert.Single(hits);
        Assert.Same(image.gameObject, hits[0].gameObject);
        Assert.Same(cam, hits[0].eventCamera);
    }
}

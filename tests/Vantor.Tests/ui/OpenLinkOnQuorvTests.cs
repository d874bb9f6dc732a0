/*
 * Drives OpenLinkOnQuorv with injected pointer presses and releases and checks which link ids it
 * reports through "ClickAt:" messages and how it recolours a held link. Linked builds a canvas
 * with a text at a known screen place, so a pointer's x picks a character. Pointer injects one
 * state and runs one frame, and Drag and Click are built from it. A frame has to pass after Linked
 * before the first pointer, so that the text has been laid out.
 */
using System.Numerics;
using Platform;
using Platform.EventSystems;
using Platform.Quorv;
using VantorLib;
using VantorLib.UI;

namespace Vantor.Tests.ui;

public sealed class OpenLinkOnQuorvTests() : VantorEngineTestBase(0.01)
{
    private static readonly Color32 Blue = new(0, 0, 255, 255);
    private static readonly Color32 White = new(255, 255, 255, 255);

    /// <summary>
    /// The canvas of the latest Linked call; a second call overwrites it.
    /// </summary>
    private Canvas? _canvas;

    /// <summary>A rich text of 400 x 40 at font size 20 with its lower-left corner at screen (100, 500); characters are 10 wide.</summary>
    private T Linked<T>(string text, Action<Canvas>? setUp = null) where T : OpenLinkOnQuorv, new()
    {
        var canvasObject = new GameObject("Canvas", typeof(RectTransform));
        _canvas = canvasObject.AddComponent<Canvas>();
        // Render mode and camera are set before the link component exists, because it looks for
        // its camera when it wakes.
        setUp?.Invoke(_canvas);
        var go = new GameObject("rich", typeof(RectTransform));
        go.transform.SetParent(canvasObject.transform, false);
        var rect = (RectTransform)go.transform;
        rect.anchorMin = rect.anchorMax = rect.pivot = Vector2.Zero;
        rect.sizeDelta = new Vector2(400, 40);
        rect.anchoredPosition = new Vector2(100, 500);
        var rich = go.AddComponent<QuorvText>();
        rich.fontSize = 20f;
        rich.text = text;
        // Added last, when the text it works on is already on the object.
        return go.AddComponent<T>();
    }

    private void Pointer(float x, float y, bool pressed)
    {
        // The injected state takes effect only when a frame runs, so press and release each need a
        // frame of their own. Injecting both before one frame could lose the press.
        EventSystem.current.InjectPointer(1, new Vector2(x, y), pressed);
        Frames(1);
    }

    private void Click(float x, float y) => Drag(x, y, x, y);

    private void Drag(float x0, float y0, float x1, float y1)
    {
        Pointer(x0, y0, true);
        Pointer(x1, y1, false);
    }

    // "ab" then the link "cd" with id 7 (x 120 to 140), then "e" and the link "f" with id 8 (x 150 to 160).
    private const string TwoLinks = "ab<link=7><color=#0000FF>cd</color></link>e<link=8>f</link>";

    private List<string> Clicks => Messages.Where(m => m.StartsWith("ClickAt:", StringComparison.Ordinal)).ToList();

    [Fact]
    public void The_link_is_found_at_the_press_and_clicked_at_the_release_wherever_that_is()
    {
        var link = Linked<OpenLinkOnQuorv>(TwoLinks);
        Frames(1);
        Click(125, 520);
        Assert.Equal(["ClickAt:7"], Clicks);
        // Pressed on "f" and released far above the text, whose top is at y 540: the id of the
        // press counts.
        Drag(155, 520, 400, 700);
        Assert.Equal(["ClickAt:7", "ClickAt:8"], Clicks);
        // A press off the links clicks nothing, even when released on one; so does a press between links.
        Drag(105, 520, 125, 520);
        Click(145, 520);
        // 105 lies on "a" and 145 on "e", both outside the links, so the count stays at two.
        Assert.Equal(2, Clicks.Count);
        Assert.False(link.isLinkHighlighted);
    }

    [Fact]
    public void A_held_link_shows_the_hover_colour_and_the_release_restores_the_tag_colours_exactly()
    {
        var link = Linked<OpenLinkOnQuorv>(TwoLinks);
        var text = link.GetComponent<QuorvText>()!;
        Frames(1);
        // A copy, because highlighting may write into the very array that the text hands out, and
        // the comparison would then be with itself.
        var before = (Color32[])text.GetVertexColors(0).Clone();
        Pointer(135, 520, true);
        Assert.True(link.isLinkHighlighted);
        Color32 hover = OpenLinkOnQuorv.hoverColor;
        var held = text.GetVertexColors(0);
        // Each character has four vertices: "ab" takes 0 to 7, the link "cd" 8 to 15, and
        // everything from 16 on must keep its colour.
        Assert.All(held.AsSpan(8, 8).ToArray(), c => Assert.Equal(hover, c));
        Assert.Equal(before.AsSpan(0, 8).ToArray(), held.AsSpan(0, 8).ToArray());
        Assert.Equal(before.AsSpan(16).ToArray(), held.AsSpan(16).ToArray());
        Pointer(135, 520, false);
        Assert.Equal(before, text.GetVertexColors(0));
        Assert.Equal(Blue, text.GetVertexColors(0)[8]);

        // Only the recolouring is switched off; the link still counts as highlighted while it is
        // held.
        link.doesColorChangeOnHover = false;
        Pointer(135, 520, true);
        Assert.True(link.isLinkHighlighted);
        Assert.Equal(before, text.GetVertexColors(0));
        Pointer(135, 520, false);
    }

    [Fact]
    public void A_text_changed_while_a_link_is_held_restores_only_what_its_new_mesh_has()
    {
        var link = Linked<OpenLinkOnQuorv>("abcdef<link=1>ghij</link>");
        var text = link.GetComponent<QuorvText>()!;
        Frames(1);
        // Six characters of 10 put the link at x 160 to 200, so 175 hits its "h". The held link
        // covers vertices 24 to 39.
        Pointer(175, 520, true);
        Assert.True(link.isLinkHighlighted);
        // The new mesh has only 4 vertices, so restoring the old colours at 24 to 39 would run
        // past its end. The click still reports the id found at the press.
        text.text = "<link=1>g</link>";
        Pointer(175, 520, false);
        Assert.Equal(["ClickAt:1"], Clicks);
        Assert.Equal(Enumerable.Repeat(White, 4), text.GetVertexColors(0));
        Assert.DoesNotContain(Logs, l => l.Type is LogType.Exception or LogType.Error);
    }

    [Fact]
    public void Links_without_a_decimal_id_or_with_links_off_click_nothing()
    {
        // An id is reported only as a number, so "go" is no usable link.
        var link = Linked<OpenLinkOnQuorv>("<link=go>ab</link>");
        Frames(1);
        Click(105, 520);
        link.linkEnabled = false;
        link.GetComponent<QuorvText>()!.text = "<link=3>ab</link>";
        // The id is valid this time and the click lands on it, so only linkEnabled keeps it quiet.
        // The same click counts once that is on again.
        Click(105, 520);
        Assert.Empty(Clicks);
        link.linkEnabled = true;
        Click(105, 520);
        Assert.Equal(["ClickAt:3"], Clicks);
    }

    [Fact]
    public void On_a_camera_canvas_the_canvas_camera_or_the_rigs_interface_camera_sees_the_links()
    {
        var camObject = new GameObject("cam");
        camObject.transform.position = new Vector3(0, 0, -10);
        var cam = camObject.AddComponent<Camera>();
        cam.orthographic = true;
        cam.orthographicSize = 5.68f;
        var link = Linked<OpenLinkOnQuorv>(TwoLinks, c =>
        {
            c.renderMode = RenderMode.ScreenSpaceCamera;
            c.worldCamera = cam;
            c.planeDistance = 5f;
        });
        Frames(1);
        Click(125, 520);
        Assert.Equal(["ClickAt:7"], Clicks);

        // The rig's interface camera wins over the canvas's when the component wakes.
        var rig = new GameObject("rig").AddComponent<CameraManager>();
        rig.uiCamera = cam;
        // This canvas has no camera when its link component wakes, so the component can only take
        // the rig's.
        var second = Linked<OpenLinkOnQuorv>(TwoLinks, c =>
        {
            c.renderMode = RenderMode.ScreenSpaceCamera;
            c.planeDistance = 5f;
        });
        // _canvas is now the second canvas. It gets its camera only after the component has
        // chosen, so that the canvas itself is drawn through it.
        _canvas!.worldCamera = cam;
        Frames(1);
        Assert.Same(rig, CameraManager.Instance);
        // Both texts lie at the same screen place, so the first has to go or it could take the
        // click at 155 as well.
        EngineObject.Destroy(link.transform.parent!.gameObject);
        Frames(1);
        Click(155, 520);
        Assert.Equal(["ClickAt:7", "ClickAt:8"], Clicks);
        // Instance is static; removing the rig keeps it from reaching into other tests.
        EngineObject.Destroy(rig.gameObject);
        Frames(1);
        Assert.Null(CameraManager.Instance);
        _ = second;
    }

    [Fact]
    public void Text_goes_through_the_renderer_and_without_one_warns_with_the_objects_name()
    {
        var link = Linked<OpenLinkOnQuorv>("x");
        link.text = "y";
        Assert.Equal("y", link.text);
        // No QuorvText sits on this object, so reading must give an empty string and writing must
        // do nothing, each with a warning rather than an exception.
        var bare = new GameObject("bare", typeof(RectTransform)).AddComponent<OpenLinkOnQuorv>();
        Assert.Equal("", bare.text);
        bare.text = "z";
        Assert.Contains("cannot get text without Quorv:bare", Messages);
        Assert.Contains("cannot set text without Quorv:bare", Messages);
    }

    /// <summary>
    /// The child takes pointers only if both flags are set; the last two rows switch off one of
    /// them at a time.
    /// </summary>
    [Theory]
    [InlineData(true, true, true)]
    [InlineData(false, true, false)]
    [InlineData(true, false, false)]
    public void Sub_mesh_children_take_pointers_only_when_the_text_does_and_its_links_are_on(bool raycast, bool links, bool childRaycast)
    {
        var ex = Linked<QuorvEx>("a\u4E2D");
        var text = ex.GetComponent<QuorvText>()!;
        text.raycastTarget = raycast;
        ex.linkEnabled = links;
        // The ideograph is drawn by a sub-mesh child, which exists only once a frame has built the
        // text. The flags are therefore set before that frame, and Single also demands exactly one
        // child.
        ex.paramDatas.Add(new TextFormat { formatType = TextFormatType.STRING, baseData = "a\u4E2D<link=0>b</link>" });
        Frames(1);
        Assert.Equal(childRaycast, Assert.Single(text.subMeshes).raycastTarget);
    }
}

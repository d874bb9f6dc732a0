/*
 * Pins down how a rich text turns markup into character records, quads, colours and links, and how
 * a screen point is traced back to a link. Most tests go through AddText, whose fixed rectangle
 * and font size let positions be worked out by hand: a cell is 10 wide and 20 high. Reading a
 * record, vertex or colour after a property change gives the new layout without a frame being run.
 * Host.RunFrame is called where canvas placement, pointer hits or drawing are under test.
 */
using System.Numerics;
using Platform.Quorv;
using Platform.Tests.UI;
using Platform.UI;

namespace Platform.Tests.Quorv;

// Headless, a character is half an em wide and one em high, so every position below is exact.
public sealed class QuorvTextTests : UITestBase
{
    private static readonly Color32 White = new(255, 255, 255, 255);
    private static readonly Color32 Red = new(255, 0, 0, 255);

    /// <summary>A rich text of 200 x 100 with its lower-left corner at screen (100, 500), at font size 20.</summary>
    private QuorvText AddText(string text, TextAnchor alignment = TextAnchor.UpperLeft)
    {
        var go = new GameObject("rich", typeof(RectTransform));
        go.transform.SetParent(CanvasObject.transform, false);
        var rect = (RectTransform)go.transform;
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.Zero;
        // With pivot and anchors at zero, local coordinates start at the lower-left corner. The
        // first line spans y 80 to 100 locally and 580 to 600 on screen, and its character i
        // starts at screen x 100 + 10 * i.
        rect.pivot = Vector2.Zero;
        rect.sizeDelta = new Vector2(200, 100);
        rect.anchoredPosition = new Vector2(100, 500);
        var rich = go.AddComponent<QuorvText>();
        rich.fontSize = 20f;
        rich.alignment = alignment;
        rich.text = text;
        return rich;
    }

    /// <summary>
    /// Joins the characters that have records, line breaks included, which leaves the text as it
    /// reads without its markup.
    /// </summary>
    private static string Shown(QuorvText t) => new(Enumerable.Range(0, t.characterCount).Select(i => t.GetCharacterInfo(i).character).ToArray());

    [Fact]
    public void Markup_gives_character_records_quads_at_the_fixed_metric_and_link_records()
    {
        var t = AddText("ab<color=#FF0000>c<link=7>d<b>e</b></link></color>\nf");
        Assert.Equal("abcde\nf", Shown(t));
        Assert.Equal(2, t.lineCount);
        var c = Enumerable.Range(0, t.characterCount).Select(t.GetCharacterInfo).ToArray();
        // Only visible characters own a quad of four vertices. The line break has none, so its
        // index is -1 and 'f' carries on at 20.
        Assert.Equal([0, 4, 8, 12, 16, -1, 20], c.Select(x => x.vertexIndex));
        Assert.Equal([true, true, true, true, true, false, true], c.Select(x => x.isVisible));
        Assert.All(c, x => Assert.Equal(0, x.meshIndex));
        // The line break still counts as part of the line it ends.
        Assert.Equal([0, 0, 0, 0, 0, 0, 1], c.Select(x => x.lineNumber));
        // 'd': the fourth cell of the first line, whose top is the rectangle's top.
        Assert.Equal((new Vector2(30, 80), new Vector2(40, 100)), (c[3].bottomLeft, c[3].topRight));
        Assert.Equal(
            [new Vector3(30, 80, 0), new Vector3(30, 100, 0), new Vector3(40, 100, 0), new Vector3(40, 80, 0)],
            Enumerable.Range(12, 4).Select(v => t.GetVertex(0, v)));
        // Vertex 20 is the lower-left corner of 'f', one line height of 20 below the first line's
        // bottom at 80.
        Assert.Equal(new Vector3(0, 60, 0), t.GetVertex(0, 20));

        Assert.Equal(1, t.linkCount);
        // The link starts at character 3 and is 2 long: the bold tag inside it takes up no
        // character.
        Assert.Equal(new QuorvLinkInfo(3, 2, "7"), t.GetLinkInfo(0));
        var colors = t.GetVertexColors(0);
        Assert.Equal(24, colors.Length);
        Assert.Equal([White, White, Red, Red, Red, White], Enumerable.Range(0, 6).Select(q => colors[q * 4]));
        // The widest line has 5 characters of 10, and two lines of 20 give the height.
        Assert.Equal((50f, 40f), (t.preferredWidth, t.preferredHeight));
    }

    /// <summary>
    /// The cases cover six digits, eight digits with alpha, three digits that are each doubled (F80
    /// becomes FF8800), names in either letter case, and nesting. In the last two an unreadable
    /// colour or a stray closing tag has no outer tag to fall back on, so the text's own colour
    /// shows.
    /// </summary>
    [Theory]
    [InlineData("<color=#3399FF>x</color>", 0x33, 0x99, 0xFF, 0xFF)]
    [InlineData("<color=#11223344>x</color>", 0x11, 0x22, 0x33, 0x44)]
    [InlineData("<color=\"#F80\">x</color>", 0xFF, 0x88, 0x00, 0xFF)]
    [InlineData("<color=orange>x</color>", 0xFF, 0x80, 0x00, 0xFF)]
    [InlineData("<color=Green>x</color>", 0x00, 0xFF, 0x00, 0xFF)]
    [InlineData("<color=red><color=blue></color>x</color>", 0xFF, 0x00, 0x00, 0xFF)]
    [InlineData("<color=red><color=nonsense>x</color></color>", 0xFF, 0x00, 0x00, 0xFF)]
    [InlineData("<color=#GG0000>x", 0x40, 0x80, 0xC0, 0xFF)]
    [InlineData("</color>x", 0x40, 0x80, 0xC0, 0xFF)]
    public void Colour_tags_nest_and_an_unreadable_colour_keeps_the_one_around_it(string text, int r, int g, int b, int a)
    {
        var t = AddText(text);
        // A base colour that no case names, so a fall back to it cannot be mistaken for a colour
        // read from a tag.
        t.color = new Color32(0x40, 0x80, 0xC0, 0xFF);
        Assert.Equal("x", Shown(t));
        Assert.All(t.GetVertexColors(0), v => Assert.Equal(new Color32((byte)r, (byte)g, (byte)b, (byte)a), v));
    }

    /// <summary>
    /// A '&lt;' followed by another '&lt;' before any '&gt;' is plain text, while the tag after it
    /// is still read. A closed but unknown tag vanishes, and a carriage return with its line feed
    /// counts as one line break.
    /// </summary>
    [Theory]
    [InlineData("a < b", "a < b")]
    [InlineData("a <<link=1>b</link>", "a <b")]
    [InlineData("<unknown>x<y", "x<y")]
    [InlineData("x\r\ny", "x\ny")]
    public void Tags_that_do_not_close_show_as_written_and_other_tags_are_left_out(string text, string shown) =>
        Assert.Equal(shown, Shown(AddText(text)));

    [Fact]
    public void Without_rich_text_every_character_shows()
    {
        var t = AddText("<color=red>x</color>");
        // Switched off after the text was set, so the markup has to be read again: the tags turn
        // into characters.
        t.richText = false;
        Assert.Equal("<color=red>x</color>", Shown(t));
        Assert.Equal(0, t.linkCount);
    }

    [Fact]
    public void Nested_links_each_get_a_record_and_an_open_link_ends_with_the_text()
    {
        var t = AddText("<link=a>x<link=b>yy</link>z</link><link=\"c\">w");
        // The records are in the order the links open. The outer one covers all of \"xyyz\", and
        // the last, never closed, runs to the end of the text.
        Assert.Equal([new QuorvLinkInfo(0, 4, "a"), new QuorvLinkInfo(1, 2, "b"), new QuorvLinkInfo(4, 1, "c")],
            Enumerable.Range(0, t.linkCount).Select(t.GetLinkInfo));
        // The inner link wins where both hold the point.
        Assert.Equal([0, 1, 1, 0, 2], Enumerable.Range(0, 5).Select(i => t.FindIntersectingLink(new Vector2(105 + 10 * i, 590), null)));
    }

    [Fact]
    public void Lines_are_placed_by_the_alignment()
    {
        var t = AddText("abcde\nf", TextAnchor.MiddleCenter);
        // Two lines of 20 in a height of 100: the block's top is 30 below the rectangle's.
        Assert.Equal(new Vector2(75, 50), t.GetCharacterInfo(0).bottomLeft);
        // Each line is centred by its own width: 'f' is 10 wide, so it starts at (200 - 10) / 2 =
        // 95, while the first line, 50 wide, starts at 75.
        Assert.Equal(new Vector2(95, 30), t.GetCharacterInfo(6).bottomLeft);
        t.alignment = TextAnchor.LowerRight;
        Assert.Equal(new Vector2(190, 0), t.GetCharacterInfo(6).bottomLeft);
    }

    /// <summary>
    /// On screen the first link covers x 130 to 150 and the second 160 to 170, both at y 580 to
    /// 600. The misses are the 'f' between them, the 'c' before them, a point below the line and
    /// one outside the rectangle. The number expected is the link's place in the records, not the
    /// id in its tag.
    /// </summary>
    [Theory]
    [InlineData(135, 590, 0)]
    [InlineData(145, 581, 0)]
    [InlineData(165, 590, 1)]
    [InlineData(155, 590, -1)]
    [InlineData(125, 590, -1)]
    [InlineData(135, 570, -1)]
    [InlineData(400, 590, -1)]
    public void The_link_under_a_point_is_found_in_screen_space_on_an_overlay_canvas(float x, float y, int link)
    {
        var t = AddText("abc<link=1>de</link>f<link=2>g</link>");
        Assert.Equal(link, t.FindIntersectingLink(new Vector2(x, y), null));
    }

    [Fact]
    public void On_a_camera_canvas_the_link_is_found_through_the_camera()
    {
        var camObject = new GameObject("cam");
        camObject.transform.position = new Vector3(0, 0, -10);
        var cam = camObject.AddComponent<Camera>();
        cam.orthographic = true;
        // Half the view's height in units: 11.36 units over 1136 pixels gives 100 pixels a unit.
        cam.orthographicSize = 5.68f;
        Canvas.renderMode = RenderMode.ScreenSpaceCamera;
        Canvas.worldCamera = cam;
        Canvas.planeDistance = 5f;
        var t = AddText("abc<link=1>de</link>");
        Host.RunFrame();
        // The same screen points as on an overlay canvas: 135 falls in the 'd', 125 in the 'c'
        // before the link.
        Assert.Equal(0, t.FindIntersectingLink(new Vector2(135, 590), cam));
        Assert.Equal(-1, t.FindIntersectingLink(new Vector2(125, 590), cam));
        // Screen space is wrong for a canvas a camera draws.
        Assert.Equal(-1, t.FindIntersectingLink(new Vector2(135, 590), null));
    }

    [Fact]
    public void A_change_of_the_text_builds_new_colours_and_the_same_text_keeps_them()
    {
        var t = AddText("<color=red>ab</color>");
        var colors = t.GetVertexColors(0);
        colors[0] = White;
        // Uploading the edited colours does not replace the array, and neither does setting an
        // equal text below.
        t.UpdateVertexData();
        t.text = "<color=red>ab</color>";
        Assert.Same(colors, t.GetVertexColors(0));
        Assert.Equal(White, t.GetVertexColors(0)[0]);
        t.text = "<color=red>ac</color>";
        // The new text is as long as the old one, yet the edit to the first colour is gone: a
        // different text sets the colours afresh from the markup.
        Assert.Equal(Red, t.GetVertexColors(0)[0]);
        t.text = "<color=red>abc</color>";
        Assert.Equal(12, t.GetVertexColors(0).Length);
    }

    [Fact]
    public void Characters_beyond_the_font_go_to_a_sub_mesh_child_that_takes_pointer_hits()
    {
        var t = AddText("a\u4E2Db");
        Assert.Equal(2, t.meshCount);
        Assert.Equal((0, 1, 0), (t.GetCharacterInfo(0).meshIndex, t.GetCharacterInfo(1).meshIndex, t.GetCharacterInfo(2).meshIndex));
        // Vertex indices count within each mesh, so the middle character starts at 0 in its own
        // mesh and 'b' follows 'a' at 4 in the first.
        Assert.Equal((0, 0, 4), (t.GetCharacterInfo(0).vertexIndex, t.GetCharacterInfo(1).vertexIndex, t.GetCharacterInfo(2).vertexIndex));
        // The character keeps its place in the line, the second cell, although another mesh draws
        // it.
        Assert.Equal(new Vector3(10, 80, 0), t.GetVertex(1, 0));
        var sub = Assert.Single(t.subMeshes);
        Assert.Same(t, sub.owner);
        Assert.True(sub.raycastTarget);
        Host.RunFrame();
        var hits = new List<Platform.EventSystems.RaycastResult>();
        // The point is in the text's rectangle but below its only line, so it is the child's
        // rectangle that is hit and not a glyph. The child comes first, ahead of its owner.
        Platform.EventSystems.EventSystem.current.RaycastAll(new Vector2(150, 550), hits);
        Assert.Same(sub.gameObject, hits[0].gameObject);
        // A text without such characters keeps the child with nothing to draw.
        t.text = "ab";
        Assert.Equal(1, t.meshCount);
        Assert.Single(t.subMeshes);
    }

    [Fact]
    public void Drawing_an_unchanged_text_draws_two_triangles_per_visible_character()
    {
        AddText("<color=red>ab</color> c");
        var backend = (HeadlessBackend)Host.Backend;
        var before = backend.TrianglesDrawn;
        Host.RunFrame();
        // Three visible characters at two triangles each; the space adds none. Subtracting the
        // earlier count leaves this frame's share.
        Assert.Equal(6, backend.TrianglesDrawn - before);
    }
}

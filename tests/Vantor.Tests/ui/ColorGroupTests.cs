/*
 * Checks how ColorGroup multiplies its colour into the stored colours of its children, passes
 * cross-fades on to their renderers and collects children through Init and Init2. Three kinds of
 * colour are kept apart: childrenColors holds the untinted base, each Image's color the product,
 * and the canvas renderer the cross-fade. Most tests start from the Group helper, with two images
 * and their base colours. The last test checks that graphics with an empty mesh still receive
 * presses, counted by PressProbe.
 */
using Platform;
using Platform.EventSystems;
using Platform.UI;
using VantorLib.UI;

namespace Vantor.Tests.ui;

/// <summary>The colour group's tint, its cross-fades passed on to its children, and pointer hits on graphics that draw nothing.</summary>
public sealed class ColorGroupTests : ControlsTestBase
{
    private static readonly Color Red = new(1f, 0f, 0f, 1f);
    private static readonly Color Half = new(1f, 1f, 1f, 0.5f);

    /// <summary>
    /// Base colours are red for A and green with alpha 0.8 for B. The group's own colour is not
    /// written here, so no tint is applied until a test sets it.
    /// </summary>
    private (ColorGroup Group, Image A, Image B) Group()
    {
        var root = Widget("Group", 0, 0, 200, 200);
        var group = root.AddComponent<ColorGroup>();
        var a = Widget("A", 0, 0, 50, 50, root.transform).GetComponent<Image>()!;
        var b = Widget("B", 60, 0, 50, 50, root.transform).GetComponent<Image>()!;
        group.children = [a, b];
        group.childrenColors = [Red, new Color(0f, 1f, 0f, 0.8f)];
        return (group, a, b);
    }

    [Fact]
    public void The_tint_multiplies_every_channel_and_white_restores_the_stored_colour_exactly()
    {
        var (group, a, b) = Group();
        group.color = Half;
        Assert.Equal(new Color(1f, 0f, 0f, 0.5f), a.color);
        // Channels multiply one by one: B's alpha is 0.8 x 0.5 = 0.4, while its green stays 1 x 1.
        Assert.Equal(new Color(0f, 1f, 0f, 0.4f), b.color);
        Assert.Equal(Half, group.color);

        group.color = Color.white;
        Assert.Equal(Red, a.color);
        // The exact return to 0.8 shows that the product is taken from the stored colour, not from
        // the already tinted 0.4.
        Assert.Equal(new Color(0f, 1f, 0f, 0.8f), b.color);
    }

    [Fact]
    public void ChangeColor_writes_the_raw_colour_and_a_colour_write_brings_the_products_back()
    {
        var (group, a, b) = Group();
        group.color = Half;
        var blue = new Color(0f, 0f, 1f, 1f);
        group.ChangeColor(blue);
        Assert.Equal((blue, blue), (a.color, b.color));
        Assert.Equal(Half, group.color);
        // ChangeColor touches neither the group's colour nor the base colours, which is why the
        // tint can be rebuilt afterwards.
        Assert.Equal(Red, group.childrenColors[0]);

        // Writing the same colour again still tints.
        group.color = Half;
        Assert.Equal(new Color(1f, 0f, 0f, 0.5f), a.color);
        Assert.Equal(new Color(0f, 1f, 0f, 0.4f), b.color);
    }

    [Fact]
    public void Children_without_a_stored_colour_keep_theirs_and_spare_colours_are_ignored()
    {
        var (group, a, b) = Group();
        b.color = new Color(0.2f, 0.3f, 0.4f, 1f);
        // Colours pair with children by index; with one colour for two children, B at index 1 has
        // no partner and is left alone.
        group.childrenColors = [Red];
        group.color = Half;
        Assert.Equal(new Color(1f, 0f, 0f, 0.5f), a.color);
        Assert.Equal(new Color(0.2f, 0.3f, 0.4f, 1f), b.color);

        group.children = [a];
        // Now there are more colours than children, and the two spare ones must not cause an index
        // error.
        group.childrenColors = [Red, Red, Red];
        group.color = Color.white;
        Assert.Equal(Red, a.color);
    }

    [Fact]
    public void Cross_fades_run_on_the_group_then_on_every_child_and_only_the_five_argument_form_reports_lost_children()
    {
        var (group, a, b) = Group();
        group.CrossFadeAlpha(0.25f, 0f, true);
        Assert.Equal((0.25f, 0.25f, 0.25f), (group.canvasRenderer.GetAlpha(), a.canvasRenderer.GetAlpha(), b.canvasRenderer.GetAlpha()));

        group.CrossFadeColor(new Color(0f, 0f, 1f, 1f), 0f, true, false);
        // Alpha is excluded from this fade, so B's renderer takes the blue but keeps the 0.25 of
        // the fade before.
        Assert.Equal(new Color(0f, 0f, 1f, 0.25f), b.canvasRenderer.GetColor());

        Frames(1);
        // The destroyed child stays in the children array, so the following fades meet a dead
        // entry.
        EngineObject.DestroyImmediate(b.gameObject);
        group.CrossFadeAlpha(1f, 0f, true);
        group.CrossFadeColor(Color.white, 0f, true, true);
        Assert.DoesNotContain(Messages, m => m.Contains("COLOR GROUP HAS NULL CHILDREN:", StringComparison.Ordinal));

        // The fifth argument turns on the report. The fade still reaches A, so a lost child does
        // not stop the others.
        group.CrossFadeColor(Red, 0f, true, true, true);
        Assert.Equal(Red, a.canvasRenderer.GetColor());
        Assert.Contains("COLOR GROUP HAS NULL CHILDREN:Group", Messages);
    }

    [Fact]
    public void The_template_tool_collects_every_graphic_below_with_its_colour_at_white()
    {
        var root = Widget("Group", 0, 0, 200, 200);
        var group = root.AddComponent<ColorGroup>();
        var a = Widget("A", 0, 0, 50, 50, root.transform).GetComponent<Image>()!;
        // Hidden is inactive and sits below A rather than the group, so the search must go deeper
        // than one level and include inactive objects.
        var hidden = Widget("Hidden", 60, 0, 50, 50, a.transform).GetComponent<Image>()!;
        hidden.gameObject.SetActive(false);
        a.color = Red;
        // The tint is set before the children are known, so A is still plain red when Init reads
        // it.
        group.color = Half;

        group.Init();
        Assert.Equal<Graphic>([root.GetComponent<Image>()!, a, hidden], group.children);
        Assert.Equal([Color.white, Red, Color.white], group.childrenColors);
        // Init stores the untinted red and then applies the waiting half tint, giving alpha 1 x
        // 0.5.
        Assert.Equal(new Color(1f, 0f, 0f, 0.5f), a.color);

        // The second command keeps the list and takes the colours again.
        group.color = Color.white;
        group.children = [a];
        // Emptied first, so that the colour found afterwards can only come from Init2.
        group.childrenColors = [];
        a.color = Half;
        group.Init2();
        Assert.Equal([Half], group.childrenColors);

        group.children = [];
        // With no children Init2 leaves the stored colours as they were instead of clearing them.
        group.Init2();
        Assert.Equal([Half], group.childrenColors);
    }

    [Theory]
    [InlineData(typeof(RaycastTargetOnly))]
    [InlineData(typeof(ColorGroup))]
    public void Graphics_that_draw_nothing_still_take_pointer_hits(Type graphic)
    {
        var target = new GameObject("Target", typeof(RectTransform));
        target.transform.SetParent(CanvasTransform, false);
        var rect = (RectTransform)target.transform;
        rect.anchorMin = rect.anchorMax = rect.pivot = System.Numerics.Vector2.Zero;
        rect.sizeDelta = new System.Numerics.Vector2(100, 100);
        var g = (Graphic)target.AddComponent(graphic);
        var probe = target.AddComponent<PressProbe>();
        Frames(1);

        var mesh = new VertexHelper();
        // One vertex is put in beforehand, so a count of 0 proves that building the graphic clears
        // the mesh and does not merely add nothing.
        mesh.AddVert(default);
        MeshOf.Build(g, mesh);
        Assert.Equal(0, mesh.currentVertCount);

        Pointer(50, 50, true);
        Pointer(50, 50, false);
        Assert.Equal(1, probe.Presses);
        // The cast holds for both cases, so ColorGroup must remain a RaycastTargetOnly.
        Assert.Same(g.canvasRenderer, ((RaycastTargetOnly)g).canvasRenderer);
    }
}

/// <summary>Counts the presses that reach its object.</summary>
public sealed class PressProbe : MonoBehaviour, IPointerDownHandler
{
    public int Presses { get; private set; }

    public void OnPointerDown(PointerEventData eventData) => Presses++;
}

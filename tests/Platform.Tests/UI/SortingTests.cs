/*
 * Checks which graphic ends up on top when canvases nest, use sorting layers or sit under a canvas
 * group. Drawing order is read from each graphic's depth, where a higher value is drawn later, and
 * hit order from the first raycast result, so the tests can show that the two agree. Layer names
 * are defined once for the class before its first test.
 */
using System.Numerics;
using Platform.EventSystems;
using Platform.UI;

namespace Platform.Tests.UI;

public sealed class SortingTests : UITestBase
{
    /// <summary>
    /// The order of the names is the sorting order, later ones on top.
    /// </summary>
    static SortingTests() => SortingLayer.Define("Default", "Panel", "Dialog", "Tip", "Tutorial", "Effect");

    /// <summary>
    /// Gives the topmost hit, or null when nothing is hit, which the blocking tests rely on.
    /// </summary>
    private GameObject TopHit(float x, float y)
    {
        var hits = new List<RaycastResult>();
        EventSystem.current.RaycastAll(new Vector2(x, y), hits);
        return hits.Count > 0 ? hits[0].gameObject! : null!;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_nested_override_canvas_draws_over_its_parents_later_siblings_and_takes_the_hit_first(bool overrideSorting)
    {
        var first = AddImage("first", 0, 0, 100, 100);
        var nested = first.gameObject.AddComponent<Canvas>();
        // With the override, order 1 beats the base canvas's 0. Without it the order has no effect
        // and the later sibling wins.
        nested.overrideSorting = overrideSorting;
        nested.sortingOrder = 1;
        var inner = AddImage("inner", 10, 10, 50, 50, first.transform);
        var later = AddImage("later", 0, 0, 100, 100);
        Host.RunFrame();

        var innerOnTop = inner.depth > later.depth;
        Assert.Equal(overrideSorting, innerOnTop);
        Assert.Equal(overrideSorting, first.depth > later.depth);
        Assert.Same(overrideSorting ? inner.gameObject : later.gameObject, TopHit(20, 20));
    }

    [Fact]
    public void Canvases_sort_by_their_layers_place_then_order_and_an_unknown_layer_sorts_with_Default()
    {
        Assert.Equal(SortingLayer.NoLayerId, SortingLayer.NameToID("Nowhere"));
        Assert.Equal("Dialog", SortingLayer.IDToName(SortingLayer.NameToID("Dialog")));
        Assert.Equal(["Default", "Panel", "Dialog", "Tip", "Tutorial", "Effect"], SortingLayer.layers);

        Canvas Root(string name, string layer, int order)
        {
            var go = new GameObject(name, typeof(RectTransform));
            var c = go.AddComponent<Canvas>();
            c.sortingLayerName = layer;
            c.sortingOrder = order;
            AddImage(name + "Image", 0, 0, 50, 50, go.transform);
            return c;
        }
        var dialog = Root("dialog", "Dialog", 0);
        // Order 100 on Panel must still lose to order 0 on Dialog, since the layer is compared
        // before the order.
        var panel = Root("panel", "Panel", 100);
        var unknown = Root("unknown", "Nowhere", 50);
        Host.RunFrame();

        int Depth(Canvas c) => c.transform.GetChild(0).GetComponent<Image>()!.depth;
        // The test base's own canvas is on Default with order 0; "Nowhere" sorts with Default by its order.
        Assert.True(Depth(unknown) < Depth(panel));
        Assert.True(Depth(panel) < Depth(dialog));
        Assert.Same(dialog.transform.GetChild(0).gameObject, TopHit(10, 10));
    }

    [Fact]
    public void A_disabled_graphic_raycaster_turns_its_canvas_hits_off()
    {
        var image = AddImage("a", 0, 0, 100, 100);
        // The base canvas takes hits without a GraphicRaycaster, so it is a present but disabled
        // one that turns them off.
        var raycaster = CanvasObject.AddComponent<GraphicRaycaster>();
        Assert.Same(image.gameObject, TopHit(10, 10));
        raycaster.enabled = false;
        Assert.Null(TopHit(10, 10));
    }

    [Fact]
    public void Canvas_groups_above_a_nested_override_canvas_still_fade_and_block_it()
    {
        var holder = AddImage("holder", 0, 0, 100, 100);
        var group = holder.gameObject.AddComponent<CanvasGroup>();
        holder.gameObject.AddComponent<Canvas>().overrideSorting = true;
        var inner = AddImage("inner", 0, 0, 50, 50, holder.transform);
        // The group sits on the same object as the overriding canvas and must still reach the
        // image inside it.
        group.blocksRaycasts = false;
        Assert.Null(TopHit(10, 10));
        group.alpha = 0f;
        Host.RunFrame();
        Assert.Equal(0, ((HeadlessBackend)Host.Backend).TrianglesDrawn);
        // Zero alpha removes the triangles, yet the image keeps a place in the drawing order.
        Assert.True(inner.depth >= 0);
    }
}

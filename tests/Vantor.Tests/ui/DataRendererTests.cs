/*
 * Checks which component DataRenderer picks as its target and which entries DataRendererGroup
 * lists. The tests build small trees of objects with Node, call Init or Reset by hand, and compare
 * the target or list that these calls fill in. The expected lists fix both the order and the exact
 * members.
 */
using Platform;
using Platform.UI;
using VantorLib.UI;

namespace Vantor.Tests.ui;

/// <summary>The data markers: the element a renderer finds and the entries a group lists.</summary>
public sealed class DataRendererTests : ControlsTestBase
{
    private static GameObject Node(string name, Transform? parent = null)
    {
        var go = new GameObject(name, typeof(RectTransform));
        if (parent is not null)
            go.transform.SetParent(parent, false);
        return go;
    }

    [Theory]
    [InlineData(typeof(QuorvEx), typeof(Image))]
    [InlineData(typeof(TableView), typeof(Image))]
    [InlineData(typeof(ProgressEx), typeof(Image))]
    [InlineData(typeof(SliderGroup), typeof(Image))]
    [InlineData(typeof(Image), null)]
    [InlineData(typeof(SpriteRenderer), null)]
    public void The_target_is_the_first_element_in_order_whatever_else_the_object_carries(Type expected, Type? beside)
    {
        var go = Node("Element");
        // Kept inactive so that the added components do not wake; only the explicit Reset may set
        // the target.
        go.SetActive(false);
        if (beside is not null)
            go.AddComponent(beside);
        go.AddComponent(expected);
        var marker = go.AddComponent<DataRenderer>();
        marker.require = ["hp", "maxHp"];

        marker.Reset();
        Assert.IsType(expected, marker.target);
        Assert.Equal(["hp", "maxHp"], marker.GetRequireDataNames());
    }

    [Fact]
    public void Without_an_element_the_target_is_the_transform_and_nothing_finds_it_unasked()
    {
        var go = Node("Bare");
        var marker = go.AddComponent<DataRenderer>();
        Frames(1);
        // A frame has passed with the marker active, so waking and updating do not search for a
        // target.
        Assert.Null(marker.target);
        marker.Init();
        Assert.Same(go.transform, marker.target);
    }

    [Fact]
    public void A_group_lists_its_renderers_in_hierarchy_order_and_a_nested_group_as_one_entry()
    {
        var root = Node("Root");
        var outer = root.AddComponent<DataRendererGroup>();
        // It shares the root with the outer group, which must list a renderer on its own object
        // too, ahead of those below.
        var own = root.AddComponent<DataRenderer>();
        var a = Node("A", root.transform).AddComponent<DataRenderer>();
        var nested = Node("Nested", root.transform);
        var inner = nested.AddComponent<DataRendererGroup>();
        var hidden = Node("Hidden", nested.transform).AddComponent<DataRenderer>();
        var plain = Node("Plain", root.transform);
        var b = Node("B", plain.transform).AddComponent<DataRenderer>();

        outer.Init();
        // The nested group stands for what lies below it, so Hidden is left out. B is found
        // although its parent Plain carries no marker.
        Assert.Equal<Component>([own, a, inner, b], outer.dataRenderers);
        Assert.DoesNotContain(hidden, outer.dataRenderers);

        inner.Reset();
        // The inner group, asked itself, lists its own renderer and not itself.
        Assert.Equal<Component>([hidden], inner.dataRenderers);
    }
}

/*
 * Pins down the UI helpers for sorting layers and orders, re-parenting and shader replacement.
 * Each test builds a small object tree, mostly through Renderer, calls one helper and reads the
 * result back from the components. Expected orders are a base plus the order a component had
 * before the call, so the numbers depend on the sequence of calls within a test.
 */
using System.Numerics;
using Platform;
using Platform.UI;
using VantorLib;

namespace Vantor.Tests.ui;

public sealed class UIUtilTests : VantorEngineTestBase
{
    /// <summary>
    /// The order and the enabled flag are set before the object's final active state, so a hidden
    /// or disabled renderer starts with a known order that a test can later prove untouched.
    /// </summary>
    private static SpriteRenderer Renderer(Transform parent, string name, int order, bool active = true, bool enabled = true)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var r = go.AddComponent<SpriteRenderer>();
        r.sortingOrder = order;
        r.enabled = enabled;
        go.SetActive(active);
        return r;
    }

    [Fact]
    public void The_six_layer_ids_are_the_projects_layers_by_name()
    {
        // The array follows the order of ProjectSortingLayers, because the names are compared
        // position by position. Adding or moving a layer means changing both together.
        int[] ids = [UIUtil.DEFAULT_LAYER, UIUtil.PANEL_LAYER, UIUtil.DIALOG_LAYER, UIUtil.TIP_LAYER, UIUtil.TUTORIAL_LAYER, UIUtil.EFFECT_LAYER];
        Assert.Equal(ProjectSortingLayers, ids.Select(SortingLayer.IDToName));
        Assert.Equal(ids.Length, ids.Distinct().Count());
        Assert.Equal((100f, 2u), (UIUtil.PixelPerUnit, UIUtil.DefaultExcute));
    }

    [Fact]
    public void SetSortingOrder_stacks_active_renderers_then_active_canvases_and_returns_the_first_free_order()
    {
        var root = new GameObject("root");
        var r0 = Renderer(root.transform, "r0", 0);
        var r3 = Renderer(root.transform, "r3", 3);
        var canvasObject = new GameObject("c", typeof(RectTransform));
        canvasObject.transform.SetParent(root.transform, false);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.sortingOrder = 1;
        var hidden = Renderer(root.transform, "hidden", 5, active: false);
        var off = Renderer(root.transform, "off", 7, enabled: false);

        // Each active component gets the base plus its own order: 0, 3 and 1 become 10, 13 and 11.
        // The result is one above the highest, 13 + 1 = 14. Inactive objects and disabled
        // renderers neither move nor count, or the orders 5 and 7 would raise the result.
        Assert.Equal(14, UIUtil.SetSortingOrder(UIUtil.DIALOG_LAYER, 10, root.transform));
        Assert.Equal((10, 13, 11), (r0.sortingOrder, r3.sortingOrder, canvas.sortingOrder));
        Assert.All(new Renderer[] { r0, r3 }, r => Assert.Equal(UIUtil.DIALOG_LAYER, r.sortingLayerID));
        Assert.True(canvas.overrideSorting);
        Assert.Equal(UIUtil.DIALOG_LAYER, canvas.sortingLayerID);
        Assert.Equal((5, 7, 0, 0), (hidden.sortingOrder, off.sortingOrder, hidden.sortingLayerID, off.sortingLayerID));

        // With nothing to sort the result is still the base plus one, 10 + 1 = 11.
        Assert.Equal(11, UIUtil.SetSortingOrder(UIUtil.TIP_LAYER, 10, new GameObject("empty").transform));
        // Orders add up over repeated calls: the 10, 13 and 11 left by the first call become 20,
        // 23 and 21, hence 24 and not 14.
        Assert.Equal(24, UIUtil.SetSortingOrderByName("Tip", 10, root.transform));
        Assert.Equal(UIUtil.TIP_LAYER, r3.sortingLayerID);
        // An unknown layer name does not leave the old layer in place: the renderer ends up with
        // NoLayerId.
        UIUtil.SetSortingOrderByName("Nowhere", 0, root.transform);
        Assert.Equal(SortingLayer.NoLayerId, r3.sortingLayerID);
    }

    [Fact]
    public void AddCanvasAndSorting_gives_the_object_a_canvas_and_a_raycaster_on_the_layer()
    {
        var panel = new GameObject("panel", typeof(RectTransform));
        var child = Renderer(panel.transform, "r", 2);
        // The new canvas starts from order 0 and so lands on 50, the child goes from 2 to 52, and
        // the result is 52 + 1 = 53.
        Assert.Equal(53, UIUtil.AddCanvasAndSorting(UIUtil.DIALOG_LAYER, 50, panel.transform));
        var canvas = panel.GetComponent<Canvas>()!;
        Assert.NotNull(panel.GetComponent<GraphicRaycaster>());
        Assert.Equal((UIUtil.DIALOG_LAYER, 50, true), (canvas.sortingLayerID, canvas.sortingOrder, canvas.overrideSorting));
        Assert.Equal(52, child.sortingOrder);
    }

    [Fact]
    public void SetParent_keeps_the_world_position_and_resets_scale_and_rotation()
    {
        var parent = new GameObject("p");
        parent.transform.position = new Vector3(10, 0, 0);
        parent.transform.localScale = new Vector3(2, 2, 2);
        var child = new GameObject("c");
        child.transform.position = new Vector3(4, 6, 0);
        child.transform.localEulerAngles = new Vector3(0, 0, 30);
        UIUtil.SetParent(child.transform, parent.transform);
        Assert.Same(parent.transform, child.transform.parent);
        // The world position (4, 6, 0) less the parent's (10, 0, 0) is (-6, 6, 0), and dividing by
        // the parent's scale of 2 gives (-3, 3, 0). Scale and rotation are reset instead of being
        // compensated, so the 30 degree turn is lost.
        Assert.Equal(new Vector3(-3, 3, 0), child.transform.localPosition);
        Assert.Equal(Vector3.One, child.transform.localScale);
        Assert.Equal(Quaternion.Identity, child.transform.localRotation);
    }

    [Fact]
    public void ReapplyShaders_points_materials_of_every_renderer_at_the_loaded_shader_and_warns_for_missing_ones()
    {
        var old = Shader.Load("Custom/Glow");
        // Unloading and loading again gives a second shader object of the same name, so a material
        // built on the first has something to be moved to. The lost shader is unloaded without
        // being loaded again, which makes its lookup fail.
        Shader.Unload(old);
        var reloaded = Shader.Load("Custom/Glow");
        var lost = Shader.Load("Custom/Lost");
        Shader.Unload(lost);
        var root = new GameObject("root");
        var glow = new Material(old);
        var gone = new Material(lost);
        var hidden = Renderer(root.transform, "hidden", 0, active: false);
        // The null slot between two materials checks that an empty entry is skipped without a
        // warning and without stopping the materials after it. The renderer is inactive, so the
        // search must include hidden objects.
        hidden.sharedMaterials = [glow, null, gone];
        var shown = Renderer(root.transform, "shown", 0);
        shown.sharedMaterial = new Material(old);

        UIUtil.ReapplyShaders(root);
        Assert.Same(reloaded, glow.shader);
        Assert.Same(reloaded, shown.sharedMaterial!.shader);
        // A failed lookup leaves the material on its previous shader instead of clearing it.
        Assert.Same(lost, gone.shader);
        Assert.Equal([glow, null, gone], hidden.sharedMaterials);
        Assert.Equal(["Shader Custom/Lost not found!"], Logs.Where(l => l.Type == LogType.Warning).Select(l => l.Message));
    }
}

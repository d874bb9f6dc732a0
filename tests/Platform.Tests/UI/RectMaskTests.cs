/*
 * Checks that a RectMask2D limits both what its subtree draws and where that subtree can be hit.
 * Each test builds masks and images under the base canvas and runs one frame, then reads the
 * triangle count and clip list of the headless backend or raycasts through the current event
 * system. Positions are given with y up.
 */
using System.Numerics;
using Platform.EventSystems;
using Platform.UI;

namespace Platform.Tests.UI;

public sealed class RectMaskTests : UITestBase
{
    private HeadlessBackend Backend => (HeadlessBackend)Host.Backend;

    /// <summary>A masked panel whose lower-left corner is at (x, y) on the screen.</summary>
    private RectTransform MaskedPanel(string name, float x, float y, float w, float h, Transform? parent = null)
    {
        var panel = AddImage(name, x, y, w, h, parent);
        var go = panel.gameObject;
        // AddImage serves here for its placement; the image goes at once so that the mask adds no
        // triangles to the counts and no name to the hits.
        EngineObject.DestroyImmediate(panel);
        go.AddComponent<RectMask2D>();
        return (RectTransform)go.transform;
    }

    private List<string> HitsAt(float x, float y)
    {
        var hits = new List<RaycastResult>();
        EventSystem.current!.RaycastAll(new Vector2(x, y), hits);
        return hits.Select(h => h.gameObject!.name).ToList();
    }

    [Fact]
    public void Graphics_wholly_outside_the_mask_are_not_drawn_and_the_clip_is_lifted_after_its_subtree()
    {
        var mask = MaskedPanel("mask", 100, 100, 200, 200);
        AddImage("inside", 150, 150, 20, 20, mask);
        AddImage("across", 280, 150, 40, 20, mask);
        AddImage("outside", 400, 400, 10, 10, mask);
        AddImage("sibling", 400, 400, 10, 10);
        Host.RunFrame();

        // inside, across and the unmasked sibling: two triangles each
        Assert.Equal(6, Backend.TrianglesDrawn);
        // target pixels have y down: the mask's top edge (screen y 300) is pixel row 1136 - 300
        Assert.Equal([new Rect(100, 836, 200, 200), null], Backend.LastClips);
        Assert.Null(Backend.Clip);
    }

    [Fact]
    public void Nested_masks_clip_to_their_overlap_and_restore_the_outer_clip()
    {
        var outer = MaskedPanel("outer", 100, 100, 200, 200);
        var inner = MaskedPanel("inner", 250, 150, 100, 100, outer);
        AddImage("a", 260, 160, 10, 10, inner);
        AddImage("b", 110, 110, 10, 10, outer);
        Host.RunFrame();

        // The inner mask spans x 250 to 350 but the outer one ends at 300, so 50 x 100 is left,
        // with its top edge at row 1136 - 250 = 886.
        Assert.Equal([new Rect(100, 836, 200, 200), new Rect(250, 886, 50, 100), new Rect(100, 836, 200, 200), null], Backend.LastClips);
        Assert.Equal(4, Backend.TrianglesDrawn);
    }

    [Fact]
    public void Hits_outside_the_mask_miss_its_subtree_but_not_its_neighbours()
    {
        var mask = MaskedPanel("mask", 100, 100, 200, 200);
        AddImage("across", 280, 150, 40, 20, mask);
        AddImage("sibling", 285, 140, 40, 40);
        Host.RunFrame();

        Assert.Equal(["sibling", "across"], HitsAt(290, 160));
        // Both images cover x 310, but the mask ends at 300.
        Assert.Equal(["sibling"], HitsAt(310, 160));

        // No frame follows, so the raycast itself must notice the disabled mask.
        mask.GetComponent<RectMask2D>()!.enabled = false;
        Assert.Equal(["sibling", "across"], HitsAt(310, 160));
    }
}

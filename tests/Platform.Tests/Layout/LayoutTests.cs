/*
 * Checks how rectangle sizes are worked out and announced: fitters following their text,
 * size-changed calls passing from parent to child, and canvases taking the screen's size. Most
 * tests hang objects under the inherited CanvasObject, change a size or a text, and compare the
 * result either at once or after a frame. The small components at the end are the instruments:
 * they record the size seen at a given callback, or change their own size from inside the
 * size-changed call.
 */
using System.Numerics;
using System.Text;
using Platform.EventSystems;
using Platform.Tests.UI;
using Platform.UI;

namespace Platform.Tests.Layout;

public sealed class LayoutTests : UITestBase
{
    /// <summary>
    /// Both axes start at PreferredSize, so a test that wants another fit changes the returned
    /// fitter. The text and its font size are set before the fitter is added.
    /// </summary>
    private (Text Text, ContentSizeFitter Fitter) Label(string text, int fontSize = 20)
    {
        var go = new GameObject("label", typeof(RectTransform));
        go.transform.SetParent(CanvasObject.transform, false);
        var t = go.AddComponent<Text>();
        t.fontSize = fontSize;
        t.text = text;
        var f = go.AddComponent<ContentSizeFitter>();
        f.horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        f.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        return (t, f);
    }

    [Fact]
    public void A_fitter_takes_its_texts_preferred_size_in_the_next_layout_step_and_follows_its_changes()
    {
        var (text, fitter) = Label("abcd");
        var rect = fitter.rectTransform;
        // A new rectangle is 100 x 100, and the fitter leaves it so until a frame runs its layout.
        Assert.Equal(new Vector2(100, 100), rect.rect.size);
        Host.RunFrame();
        // The headless backend measures half an em per character.
        Assert.Equal(new Vector2(40, 20), rect.rect.size);

        // The longest line sets the width and the line count the height: 8 characters * 10 = 80,
        // and 2 lines * 20 = 40.
        text.text = "abcdefgh\nx";
        Host.RunFrame();
        Assert.Equal(new Vector2(80, 40), rect.rect.size);

        // The text's minimum width is 0, so the width collapses, while an unconstrained axis is
        // left alone and keeps its earlier 40.
        fitter.horizontalFit = ContentSizeFitter.FitMode.MinSize;
        fitter.verticalFit = ContentSizeFitter.FitMode.Unconstrained;
        Host.RunFrame();
        Assert.Equal(new Vector2(0, 40), rect.rect.size);
        // An empty queue shows that the fitter's own resizing left no further layout request
        // waiting.
        Assert.Empty(World.Current.UI.LayoutQueue);
    }

    [Fact]
    public void A_rich_text_measures_what_it_shows_without_its_markup()
    {
        var go = new GameObject("rich", typeof(RectTransform));
        go.transform.SetParent(CanvasObject.transform, false);
        var rich = go.AddComponent<Platform.Quorv.QuorvText>();
        rich.fontSize = 20f;
        // Only the four characters a, b, c and d count: 4 * 10 = 40 wide and one line of 20 high.
        // The size is asked for directly, with no frame run.
        rich.text = "<color=red>abc</color>d";
        Assert.Equal((40f, 20f), (LayoutUtility.GetPreferredWidth((RectTransform)go.transform), LayoutUtility.GetPreferredHeight((RectTransform)go.transform)));
    }

    [Fact]
    public void An_immediate_rebuild_sizes_the_subtree_at_once()
    {
        var (text, fitter) = Label("ab");
        Host.RunFrame();
        text.text = "abcdef";
        // No frame runs after the text change, so the new width of 6 * 10 = 60 can come only from
        // this call, made on the canvas above the label.
        LayoutRebuilder.ForceRebuildLayoutImmediate((RectTransform)CanvasObject.transform);
        Assert.Equal(60f, fitter.rectTransform.rect.width);
        Assert.Equal(120f, LayoutUtility.GetPreferredWidth(fitter.rectTransform) * 2);
    }

    [Fact]
    public void Size_changes_reach_the_objects_components_and_the_children_that_follow_only_when_real()
    {
        var parent = new GameObject("parent", typeof(RectTransform));
        parent.transform.SetParent(CanvasObject.transform, false);
        var parentProbe = parent.AddComponent<SizeProbe>();
        var stretched = new GameObject("stretched", typeof(RectTransform));
        stretched.transform.SetParent(parent.transform, false);
        var sr = (RectTransform)stretched.transform;
        // Anchors at opposite corners of the parent make this child's size the parent's size plus
        // its own sizeDelta. They are set before the probe is added, so the probe's list starts
        // empty.
        sr.anchorMin = Vector2.Zero;
        sr.anchorMax = Vector2.One;
        var stretchedProbe = stretched.AddComponent<SizeProbe>();
        var fixedChild = new GameObject("fixed", typeof(RectTransform));
        fixedChild.transform.SetParent(parent.transform, false);
        var fixedProbe = fixedChild.AddComponent<SizeProbe>();

        var pr = (RectTransform)parent.transform;
        // Only the first of these three lines changes a size. The second repeats the same value
        // and the third just moves the rectangle, so each probe may see one call at most.
        pr.sizeDelta = new Vector2(200, 50);
        pr.sizeDelta = new Vector2(200, 50);
        pr.anchoredPosition = new Vector2(30, 30);
        Assert.Equal([new Vector2(200, 50)], parentProbe.Seen);
        // The stretched child kept its default sizeDelta of 100 x 100, which gives 200 + 100 by 50
        // + 100. The fixed child's anchors do not spread, so its size does not depend on the
        // parent.
        Assert.Equal([new Vector2(300, 150)], stretchedProbe.Seen);
        Assert.Empty(fixedProbe.Seen);
    }

    [Fact]
    public void A_component_rounding_its_own_size_from_the_size_change_call_ends_the_chain()
    {
        var go = new GameObject("r", typeof(RectTransform));
        go.transform.SetParent(CanvasObject.transform, false);
        var rounder = go.AddComponent<Rounder>();
        ((RectTransform)go.transform).sizeDelta = new Vector2(100.2f, 10f);
        Assert.Equal(new Vector2(101, 10), ((RectTransform)go.transform).sizeDelta);
        // The first call raises 100.2 to 101, which causes a second; there the ceiling of 101 is
        // 101, so nothing changes and the chain stops. The range leaves room for one extra call.
        Assert.InRange(rounder.Calls, 2, 3);
    }

    [Fact]
    public void A_component_growing_its_size_at_every_call_is_stopped_with_an_error_instead_of_overflowing_the_stack()
    {
        var go = new GameObject("g", typeof(RectTransform));
        go.transform.SetParent(CanvasObject.transform, false);
        go.AddComponent<Grower>();
        ((RectTransform)go.transform).sizeDelta = new Vector2(10, 10);
        // Each call of Grower sets a new width and so causes the next one; the engine has to cut
        // the chain and log it. The frame after this shows that the loop still runs.
        Assert.Contains(Logs, l => l.Type == LogType.Error && l.Message.Contains("changes on every size-changed call"));
        Host.RunFrame();
    }

    [Fact]
    public void A_template_root_canvas_gives_its_children_their_real_sizes_when_they_wake()
    {
        var template = Encoding.UTF8.GetBytes("""
            { "template": 1, "root": { "name": "Screen", "components": [ { "type": "Platform.RectTransform" }, { "type": "Platform.Canvas" } ],
              "children": [ { "name": "Full", "components": [
                { "type": "Platform.RectTransform", "values": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [-40, 0] } },
                { "type": "Platform.Tests.Layout.SizeProbe" } ] } ] } }
            """);
        var bundle = AssetBundle.LoadFromMemory(new AssetBundleWriter().Add("Screen.template", template, AssetKind.Template).ToArray())!;
        // The asset was added as Screen.template and is found here without its extension.
        var clone = EngineObject.Instantiate(bundle.LoadAsset<GameObject>("Screen")!);
        var probe = clone.transform.GetChild(0).GetComponent<SizeProbe>()!;
        // The child spans the 640 x 1136 canvas less 40 in width. Seeing 600 in Awake means that
        // the root canvas was sized before its child woke.
        Assert.Equal(new Vector2(600, 1136), probe.AtAwake);
    }

    [Fact]
    public void Instantiating_under_a_parent_parents_the_clone_before_it_wakes()
    {
        var original = new GameObject("o", typeof(RectTransform));
        var r = (RectTransform)original.transform;
        r.anchorMin = Vector2.Zero;
        // The right anchor at one half with a zero sizeDelta makes the clone half the canvas's
        // width, 640 / 2 = 320, at full height. Waking before it had its parent would record a
        // different size.
        r.anchorMax = new Vector2(0.5f, 1f);
        r.sizeDelta = Vector2.Zero;
        original.AddComponent<SizeProbe>();
        var clone = EngineObject.Instantiate(original, CanvasObject.transform);
        Host.RunFrame();
        var probe = clone.GetComponent<SizeProbe>()!;
        Assert.Same(CanvasObject.transform, clone.transform.parent);
        Assert.Equal(new Vector2(320, 1136), probe.AtAwake);
    }

    [Fact]
    public void A_root_canvas_takes_the_screen_size_when_it_becomes_active_and_at_each_frames_start()
    {
        var go = new GameObject("late", typeof(RectTransform));
        go.AddComponent<Canvas>();
        // No frame has run yet, so adding the canvas is what gave the rectangle the screen's size.
        Assert.Equal(new Vector2(640, 1136), ((RectTransform)go.transform).rect.size);
        Screen.SetResolution(320, 480, false);
        var probe = go.AddComponent<FrameStartProbe>();
        Host.RunFrame();
        // The probe reads the size in Update, so the canvas must have taken the new resolution
        // earlier in the same frame.
        Assert.Equal(new Vector2(320, 480), probe.SeenInUpdate);
    }
}

/// <summary>Records its rectangle's size when it wakes and at every size change.</summary>
public sealed class SizeProbe : UIBehaviour
{
    /// <summary>
    /// Kept apart from Seen, since the wake call and the size-changed call are separate paths that
    /// the tests check separately.
    /// </summary>
    public Vector2 AtAwake;
    public List<Vector2> Seen { get; } = new();

    private Vector2 Size => ((RectTransform)transform).rect.size;

    protected override void Awake() => AtAwake = Size;

    protected override void OnRectTransformDimensionsChange() => Seen.Add(Size);
}

/// <summary>Raises its own width to the next whole unit whenever it changes.</summary>
public sealed class Rounder : UIBehaviour
{
    public int Calls;

    protected override void OnRectTransformDimensionsChange()
    {
        Calls++;
        var r = (RectTransform)transform;
        // Setting the width from inside the callback re-enters it when the value really changes; a
        // width that is already whole ends the recursion.
        r.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, MathF.Ceiling(r.rect.width));
    }
}

/// <summary>Grows its own width by one at every size change: a faulty component.</summary>
public sealed class Grower : UIBehaviour
{
    protected override void OnRectTransformDimensionsChange()
    {
        // Never settles, because the new width always differs from the old one.
        var r = (RectTransform)transform;
        r.sizeDelta += Vector2.UnitX;
    }
}

public sealed class FrameStartProbe : MonoBehaviour
{
    public Vector2 SeenInUpdate;

    protected override void Update() => SeenInUpdate = ((RectTransform)transform).rect.size;
}

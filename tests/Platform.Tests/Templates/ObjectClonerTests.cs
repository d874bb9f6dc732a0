/*
 * Tests object templates and cloning together. A template is JSON packed into an asset bundle;
 * loading it builds a sleeping object outside the scene, and Instantiate copies that into a live
 * one. The rule checked throughout is that references to objects inside the copied tree are
 * redirected to the copies, while assets such as textures stay shared. Linker and SlotHolder at
 * the end supply the fields for this: Linker has direct references, lists and an Awake counter,
 * and SlotHolder has nested plain records.
 */
using System.Numerics;
using System.Text;
using Platform;

namespace Platform.Tests.Templates;

public sealed class ObjectClonerTests : EngineTestBase
{
    /// <summary>
    /// References here point forward, backward and at their own component: "link" names "arm" and
    /// "armLinker" before they appear. They can therefore only be resolved once the whole tree
    /// exists.
    /// </summary>
    private const string Hero = """
        { "template": 1,
          "root": { "name": "Hero", "id": "hero", "tag": "Player", "position": [1, 2, 3], "scale": [2, 2, 2],
            "components": [
              { "type": "Platform.Tests.Templates.Linker", "id": "link",
                "values": { "count": 7, "speed": 1.5, "title": "boss", "tint": [1, 0, 0, 0.5], "offset": [4, 5, 6],
                            "mode": "Fast", "icon": { "asset": "icon" }, "sprite": { "asset": "icon" },
                            "self": { "ref": "link" }, "root": { "ref": "hero" }, "child": { "ref": "arm" },
                            "childLinker": { "ref": "armLinker" }, "outside": null,
                            "many": [ { "ref": "arm" }, { "ref": "hero" } ] } },
              { "type": "Platform.SpriteRenderer", "values": { "sortingOrder": 3, "color": [0, 1, 0, 1] } } ],
            "children": [
              { "name": "Arm", "id": "arm", "active": false, "position": [0, 1, 0],
                "components": [ { "type": "Platform.Tests.Templates.Linker", "id": "armLinker", "values": { "root": { "ref": "hero" } } } ] } ] } }
        """;

    private static byte[] Png() => Imaging.PngDecoderTests.MakePng(2, 2, 6, 4, 0, static (x, y, c) => 200);

    private GameObject LoadTemplate(out AssetBundle bundle)
    {
        // The icon sits in a bundle of its own, loaded first and left loaded, so that the
        // template's { "asset": "icon" } can be found across bundles.
        var icons = AssetBundle.LoadFromMemory(new AssetBundleWriter().Add("icon.png", Png(), AssetKind.Texture).ToArray())!;
        Assert.NotNull(icons);
        bundle = AssetBundle.LoadFromMemory(new AssetBundleWriter().Add("hero.template", Encoding.UTF8.GetBytes(Hero), AssetKind.Template).ToArray())!;
        // The asset is asked for as "hero", without the extension it was packed with.
        var template = bundle.LoadAsset<GameObject>("hero")!;
        Assert.NotNull(template);
        return template;
    }

    [Fact]
    public void Clones_of_a_button_click_on_their_own()
    {
        var original = new GameObject("button");
        var button = original.AddComponent<Platform.UI.Button>();
        // Separate counters show which event fired: one click on a and two on b must give exactly
        // (0, 1, 2).
        int originalClicks = 0, first = 0, second = 0;
        button.onClick.AddListener(() => originalClicks++);
        var a = EngineObject.Instantiate(original).GetComponent<Platform.UI.Button>()!;
        var b = EngineObject.Instantiate(original).GetComponent<Platform.UI.Button>()!;
        a.onClick.AddListener(() => first++);
        b.onClick.AddListener(() => second++);

        a.onClick.Invoke();
        b.onClick.Invoke();
        b.onClick.Invoke();

        // Listeners added at run time stay with the event they were added to.
        Assert.Equal((0, 1, 2), (originalClicks, first, second));
        Assert.NotSame(a.onClick, b.onClick);
    }

    [Fact]
    public void A_template_stays_outside_the_scene_and_asleep()
    {
        var template = LoadTemplate(out _);
        Assert.True(template.activeSelf);
        // The template counts as active itself but not in the hierarchy. That keeps Awake from
        // running while a clone still comes out active.
        Assert.False(template.activeInHierarchy);
        Assert.Equal(0, template.GetComponent<Linker>()!.Awakes);
        Assert.DoesNotContain(template, SceneManager.GetActiveScene().GetRootGameObjects());
        Assert.Null(GameObject.Find("hero"));
    }

    [Fact]
    public void Instantiate_remaps_references_inside_the_template()
    {
        var template = LoadTemplate(out _);
        var clone = EngineObject.Instantiate(template);

        Assert.NotSame(template, clone);
        Assert.Equal(template.name, clone.name);
        Assert.True(clone.activeInHierarchy);
        Assert.Equal("Player", clone.tag);
        Assert.Equal(new Vector3(1, 2, 3), clone.transform.localPosition);
        Assert.Equal(new Vector3(2, 2, 2), clone.transform.localScale);
        // The arm is found although it is inactive, as the search goes by transform and not by
        // active objects.
        var arm = clone.transform.Find("Arm")!.gameObject;
        Assert.False(arm.activeSelf);
        Assert.Equal(new Vector3(0, 1, 0), arm.transform.localPosition);

        var l = clone.GetComponent<Linker>()!;
        var t = template.GetComponent<Linker>()!;
        Assert.Equal((7, 1.5f, "boss", Mode.Fast), (l.count, l.speed, l.title, l.mode));
        Assert.Equal(new Color(1, 0, 0, 0.5f), l.tint);
        Assert.Equal(new Vector3(4, 5, 6), l.offset);
        // From here each reference is compared with the clone's own objects; one left pointing
        // into the template would pass a null check but fail these.
        Assert.Same(l, l.self);
        Assert.Same(clone, l.root);
        Assert.Same(arm, l.child);
        Assert.Same(arm.GetComponent<Linker>(), l.childLinker);
        Assert.Same(clone, arm.GetComponent<Linker>()!.root);
        Assert.Equal([arm, clone], l.many);
        // The array itself must be new as well, or changing the clone's list would change the
        // template's.
        Assert.NotSame(t.many, l.many);
        // Assets are shared, not cloned.
        Assert.NotNull(l.icon);
        Assert.Same(t.icon, l.icon);
        Assert.NotNull(l.sprite);
        Assert.Same(t.sprite, l.sprite);
        Assert.Equal(1, l.Awakes);
        // "1:7" means that the first Awake already saw count as 7, so values are set before Awake
        // runs.
        Assert.Equal("1:7", l.SeenInAwake);

        var r = clone.GetComponent<SpriteRenderer>()!;
        Assert.Equal(3, r.sortingOrder);
        Assert.Equal(Color.green, r.color);

        // The template is untouched.
        Assert.Same(template, t.root);
    }

    [Fact]
    public void An_inactive_template_gives_an_inactive_clone_that_has_not_woken()
    {
        var template = LoadTemplate(out _);
        template.SetActive(false);
        var clone = EngineObject.Instantiate(template);
        Assert.False(clone.activeSelf);
        Assert.Equal(0, clone.GetComponent<Linker>()!.Awakes);
        // Awake was only put off, and runs once when the clone is first switched on.
        clone.SetActive(true);
        Assert.Equal(1, clone.GetComponent<Linker>()!.Awakes);
    }

    [Fact]
    public void Instantiate_of_a_component_gives_the_clones_component()
    {
        var go = new GameObject("plain");
        var linker = go.AddComponent<Linker>();
        linker.self = linker;
        // Passing a component copies its whole object and returns the matching component of the
        // copy, whose reference to itself is redirected too.
        var copy = EngineObject.Instantiate(linker);
        Assert.NotSame(linker, copy);
        Assert.Same(copy, copy.self);
        // Only game objects and components can be instantiated; an asset such as a texture is
        // refused with an exception.
        Assert.Throws<ArgumentException>(() => EngineObject.Instantiate(new Texture2D(1, 1)));
    }

    [Fact]
    public void Instantiate_keeps_a_rectangle_transform_and_its_layout()
    {
        // The object starts with a RectTransform in place of the plain transform, so the clone
        // must be given the same kind before the layout can be copied.
        var go = new GameObject("panel", typeof(RectTransform));
        var rect = (RectTransform)go.transform;
        rect.anchorMin = new Vector2(0, 0);
        rect.anchorMax = new Vector2(1, 0.5f);
        rect.sizeDelta = new Vector2(-10, 20);
        rect.pivot = new Vector2(0, 1);
        rect.anchoredPosition = new Vector2(3, 4);
        var copy = (RectTransform)EngineObject.Instantiate(go).transform;
        Assert.Equal((rect.anchorMin, rect.anchorMax, rect.sizeDelta, rect.pivot, rect.anchoredPosition),
            (copy.anchorMin, copy.anchorMax, copy.sizeDelta, copy.pivot, copy.anchoredPosition));
    }

    /// <summary>
    /// The cases fail at different stages: text that is not JSON, an unsupported template number,
    /// no root, a reference to an unknown id, text for an integer, 1e10 which is too large for an
    /// int, and 1e30 which is too large for the enum.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{ \"template\": 2, \"root\": { } }")]
    [InlineData("{ \"nothing\": 1 }")]
    [InlineData("{ \"root\": { \"components\": [ { \"type\": \"Platform.Tests.Templates.Linker\", \"values\": { \"self\": { \"ref\": \"nope\" } } } ] } }")]
    [InlineData("{ \"root\": { \"components\": [ { \"type\": \"Platform.Tests.Templates.Linker\", \"values\": { \"count\": \"seven\" } } ] } }")]
    [InlineData("{ \"root\": { \"components\": [ { \"type\": \"Platform.Tests.Templates.Linker\", \"values\": { \"count\": 1e10 } } ] } }")]
    [InlineData("{ \"root\": { \"components\": [ { \"type\": \"Platform.Tests.Templates.Linker\", \"values\": { \"mode\": 1e30 } } ] } }")]
    public void A_bad_template_loads_as_nothing_with_the_reason_logged(string text)
    {
        var bundle = AssetBundle.LoadFromMemory(new AssetBundleWriter().Add("bad.template", Encoding.UTF8.GetBytes(text), AssetKind.Template).ToArray())!;
        // A bad template must not throw at the caller: the result is null, and the log names the
        // asset so the reason can be traced.
        Assert.Null(bundle.LoadAsset("bad"));
        Assert.Contains(Logs, l => l.Type == LogType.Error && l.Message.StartsWith("Bad object template 'bad.template'", StringComparison.Ordinal));
    }

    [Fact]
    public void Children_of_an_object_whose_rectangle_transform_comes_from_its_components_stay_under_it()
    {
        // The rectangle transform is listed as a component, so it takes the place of the transform
        // the object would otherwise have. Children must hang under the new one at both levels.
        const string text = """
            { "template": 1,
              "root": { "name": "Screen", "components": [ { "type": "Platform.RectTransform" } ],
                "children": [ { "name": "Title", "components": [ { "type": "Platform.RectTransform", "values": { "sizeDelta": [300, 40] } } ],
                                "children": [ { "name": "Shadow" } ] } ] } }
            """;
        var bundle = AssetBundle.LoadFromMemory(new AssetBundleWriter().Add("screen.template", Encoding.UTF8.GetBytes(text), AssetKind.Template).ToArray())!;
        var template = bundle.LoadAsset<GameObject>("screen")!;
        Assert.IsType<RectTransform>(template.transform);
        var clone = EngineObject.Instantiate(template);
        var title = Assert.IsType<RectTransform>(clone.transform.Find("Title"));
        Assert.Equal(new System.Numerics.Vector2(300, 40), title.sizeDelta);
        // The path finds a grandchild, which proves that the chain below the replaced transforms
        // is still whole.
        Assert.NotNull(clone.transform.Find("Title/Shadow"));
    }

    [Fact]
    public void Plain_serializable_records_are_read_from_templates_and_copied_into_clones()
    {
        // The records refer to objects by id, and "icon" is used before the child that defines it.
        // The target fields are transforms, so an id naming an object has to yield that object's
        // transform.
        const string text = """
            { "template": 1,
              "root": { "name": "Panel", "id": "panel",
                "components": [ { "type": "Platform.Tests.Templates.SlotHolder",
                  "values": { "single": { "label": "s", "target": { "ref": "panel" } },
                              "slots": [ { "label": "a", "target": { "ref": "icon" },
                                           "inner": [ { "label": "deep", "target": { "ref": "icon" } } ] } ] } } ],
                "children": [ { "name": "Icon", "id": "icon" } ] } }
            """;
        var bundle = AssetBundle.LoadFromMemory(new AssetBundleWriter().Add("panel.template", Encoding.UTF8.GetBytes(text), AssetKind.Template).ToArray())!;
        var template = bundle.LoadAsset<GameObject>("panel")!;
        var original = template.GetComponent<SlotHolder>()!;
        Assert.Equal("a", original.slots[0].label);
        Assert.Same(template.transform.Find("Icon")!.transform, original.slots[0].target);
        Assert.Equal("deep", original.slots[0].inner[0].label);
        Assert.Same(template.transform, original.single!.target);

        var clone = EngineObject.Instantiate(template);
        var copy = clone.GetComponent<SlotHolder>()!;
        // Records are copied at each depth, unlike assets; a shared record would let one clone
        // edit another's data.
        Assert.NotSame(original.slots[0], copy.slots[0]);
        Assert.NotSame(original.slots[0].inner[0], copy.slots[0].inner[0]);
        Assert.Same(clone.transform.Find("Icon")!.transform, copy.slots[0].target);
        // Redirecting reaches references held in a record within a record, not just fields of the
        // component.
        Assert.Same(clone.transform.Find("Icon")!.transform, copy.slots[0].inner[0].target);
        Assert.Same(clone.transform, copy.single!.target);
        Assert.Equal("deep", copy.slots[0].inner[0].label);
    }

    [Fact]
    public void A_record_that_holds_itself_is_copied_once()
    {
        var go = new GameObject("o");
        var holder = go.AddComponent<SlotHolder>();
        var slot = new Slot { label = "loop" };
        // The slot now contains itself, so a copier that did not remember what it had already
        // copied would never end.
        slot.inner.Add(slot);
        holder.slots.Add(slot);
        holder.single = slot;
        var copy = EngineObject.Instantiate(go).GetComponent<SlotHolder>()!;
        Assert.NotSame(slot, copy.single);
        // One source record reached by three paths gives one copy: the field, the list entry and
        // the inner entry are the same object.
        Assert.Same(copy.single, copy.slots[0]);
        Assert.Same(copy.single, copy.single!.inner[0]);
    }

    [Fact]
    public void Clones_of_a_button_get_click_events_of_their_own()
    {
        var original = new GameObject("button", typeof(RectTransform));
        var button = original.AddComponent<Platform.UI.Button>();
        var clicks = new List<string>();
        button.onClick.AddListener(() => clicks.Add("original"));
        // Here the component is cloned while its event already has a listener, so the copies must
        // get new events and not the original's.
        var a = EngineObject.Instantiate(button);
        var b = EngineObject.Instantiate(button);
        a.onClick.AddListener(() => clicks.Add("a"));
        b.onClick.AddListener(() => clicks.Add("b"));
        a.onClick.Invoke();
        // The original's listener did not run, so it was not carried over into the clone's event.
        Assert.Equal(["a"], clicks);
        Assert.NotSame(a.onClick, b.onClick);
        Assert.Equal(1, button.onClick.listenerCount);
    }
}

/// <summary>
/// A plain record and not an engine object, so cloning copies it by value. It can nest and can hold
/// references into the tree.
/// </summary>
[Serializable]
public sealed class Slot
{
    public string label = "";
    public Transform? target;
    public List<Slot> inner = new();
}

/// <summary>Holds plain records, as a component list holds its groups.</summary>
public sealed class SlotHolder : MonoBehaviour
{
    public List<Slot> slots = new();
    /// <summary>
    /// May point to the same record as an entry of `slots`; a clone keeps that sharing.
    /// </summary>
    public Slot? single;
}

/// <summary>
/// Templates give these values by name, as "Fast" in the hero template.
/// </summary>
public enum Mode
{
    Slow,
    Fast,
}

/// <summary>A component with every kind of member a template sets.</summary>
public sealed class Linker : MonoBehaviour
{
    public int count;
    public float speed;
    public string? title;
    public Color tint;
    public Vector3 offset;
    public Mode mode;
    public Texture2D? icon;
    public Sprite? sprite;
    public Linker? self;
    public GameObject? root;
    public GameObject? child;
    public Linker? childLinker;
    /// <summary>
    /// Set to null explicitly in the template, which must be accepted for a reference field.
    /// </summary>
    public GameObject? outside;
    /// <summary>
    /// Mixes a child and the root in the test data, so redirecting has to work element by element
    /// and keep the order.
    /// </summary>
    public GameObject[] many = [];
    /// <summary>
    /// Stays 0 on a template, which never wakes, so a clone that has woken once shows exactly 1.
    /// </summary>
    public int Awakes;
    public string SeenInAwake = "";

    /// <summary>
    /// Records the count as it stood at that moment; assertions made later could not tell whether a
    /// value arrived before or after waking.
    /// </summary>
    protected override void Awake()
    {
        Awakes++;
        SeenInAwake = Awakes + ":" + count;
    }
}

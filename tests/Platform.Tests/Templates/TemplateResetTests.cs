/*
 * Checks when a template runs Reset on a component and what a clone takes over from its source.
 * The probe component counts its Reset calls and records the label, reference and child count it
 * could see at that moment, so one string tells whether the object was complete by then. One test
 * reads these fields on a loaded template and then on its clone; the other clones a plain object.
 */
using Platform;

namespace Platform.Tests.Templates;

/// <summary>Records what its Reset saw of the template it is part of.</summary>
public sealed class ResetProbe : MonoBehaviour
{
    public string label = "";
    public ResetProbe? other;
    public int resets;
    public string seen = "";

    [NonSerialized]
    public object? runtimeOnly;

    public void Reset()
    {
        resets++;
        // Reads "a:b:1" only when label, reference and child are all in place; an unset reference
        // would give "none".
        seen = label + ":" + (other?.label ?? "none") + ":" + transform.childCount;
    }
}

public sealed class TemplateResetTests : EngineTestBase
{
    /// <summary>
    /// The first probe refers to "b", which is declared later, on the child, so its Reset can only
    /// run after the whole tree exists.
    /// </summary>
    private const string Template = """
        { "template": 1, "root": { "name": "R",
          "components": [ { "type": "Platform.Tests.Templates.ResetProbe", "reset": true, "values": { "label": "a", "other": { "ref": "b" } } },
                          { "type": "Platform.Tests.Templates.ResetProbe", "values": { "label": "c" } } ],
          "children": [ { "name": "C", "components": [ { "type": "Platform.Tests.Templates.ResetProbe", "id": "b", "values": { "label": "b" } } ] } ] } }
        """;

    private static GameObject Load() => TemplateFromJson(Template);

    [Fact]
    public void Reset_runs_once_after_every_value_and_reference_is_set_and_only_where_asked()
    {
        var root = Load();
        var probes = root.GetComponents<ResetProbe>();
        Assert.Equal(1, probes[0].resets);
        Assert.Equal("a:b:1", probes[0].seen);
        Assert.Equal(0, probes[1].resets);
        var clone = EngineObject.Instantiate(root).GetComponents<ResetProbe>();
        // Clones copy what Reset built; nothing resets them again.
        Assert.Equal(1, clone[0].resets);
        Assert.Equal("a:b:1", clone[0].seen);
    }

    [Fact]
    public void Clones_leave_non_serialized_fields_empty()
    {
        var go = new GameObject("x");
        var probe = go.AddComponent<ResetProbe>();
        probe.runtimeOnly = new object();
        var copy = EngineObject.Instantiate(go).GetComponent<ResetProbe>()!;
        Assert.Null(copy.runtimeOnly);
    }
}

/*
 * Checks that structs held inline by a component, singly or in a list, are filled from a template
 * and copied deeply by cloning. A struct that holds a list of transforms is the hard case, since
 * the clone needs a list of its own whose entries point into the cloned tree.
 */
using Platform;

namespace Platform.Tests.Templates;

[Serializable]
public struct Look
{
    public float amount;
    public Color tint;
    public List<Transform> marks;
}

/// <summary>Holds value records inline, as a stage holds its looks.</summary>
public sealed class LookHolder : MonoBehaviour
{
    public List<Look> looks = new();
    public Look single;
}

public sealed class ValueRecordTests : EngineTestBase
{
    private const string Template = """
        { "template": 1, "root": { "name": "R",
          "components": [ { "type": "Platform.Tests.Templates.LookHolder", "values": {
              "looks": [ { "amount": 2, "tint": [1, 0, 0, 1], "marks": [ { "ref": "c" } ] }, { "amount": 3 } ],
              "single": { "amount": 5, "marks": [] } } } ],
          "children": [ { "name": "C", "id": "c" } ] } }
        """;

    private static GameObject Load() => TemplateFromJson(Template);

    [Fact]
    public void Templates_set_value_records_and_clones_point_their_references_at_the_clone()
    {
        var root = Load();
        var holder = root.GetComponent<LookHolder>()!;
        Assert.Equal(2, holder.looks.Count);
        Assert.Equal(2f, holder.looks[0].amount);
        Assert.Equal(Color.red, holder.looks[0].tint);
        Assert.Same(root.transform.GetChild(0), holder.looks[0].marks[0]);
        // The second look names no marks, and a struct in a list gets no initializer for the
        // field, so it stays null.
        Assert.Null(holder.looks[1].marks);
        Assert.Equal(5f, holder.single.amount);

        var clone = EngineObject.Instantiate(root);
        var copy = clone.GetComponent<LookHolder>()!;
        Assert.Same(clone.transform.GetChild(0), copy.looks[0].marks[0]);
        // With a shared list, pointing the mark at the clone's child would also change the source.
        Assert.NotSame(holder.looks[0].marks, copy.looks[0].marks);
        Assert.Equal(3f, copy.looks[1].amount);
        Assert.Equal(5f, copy.single.amount);
    }
}

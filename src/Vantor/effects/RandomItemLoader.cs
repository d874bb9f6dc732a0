using Platform;

namespace VantorLib.Effects;

/// <summary>
/// Loads one of its templates as its only child: a weighted random one when it starts (<see cref="RandomItem"/>),
/// or the next in the list (<see cref="Next"/>). The child keeps the template's local placement.
/// </summary>
/// <remarks>An empty list or an empty template creates nothing.</remarks>
public class RandomItemLoader : MonoBehaviour
{
    public List<RandomLoadItem> list = new();

    /// <summary>The item last created by weight or by <see cref="Next"/>; −1 before any.</summary>
    protected int index = -1;

    protected override System.Collections.IEnumerator? Start()
    {
        RandomItem();
        return null;
    }

    /// <summary>Destroys every child, last first.</summary>
    public void Clear()
    {
        var t = transform;
        for (var i = t.childCount - 1; i >= 0; i--)
            Destroy(t.GetChild(i).gameObject);
    }

    /// <summary>Replaces the child by an item drawn by weight.</summary>
    public void RandomItem()
    {
        Clear();
        if (list.Count == 0)
            return;
        var total = 0f;
        foreach (var entry in list)
            total += entry.weight;
        var v = total * RandomSource.value;
        for (var i = 0; i < list.Count; i++)
        {
            v -= list[i].weight;
            if (v <= 0f)
            {
                index = i;
                Create(list[i]);
                return;
            }
        }
        // Rounding left a little over: the first item, without moving the index.
        Create(list[0]);
    }

    /// <summary>Replaces the child by the item after the last one created, wrapping to the first.</summary>
    public void Next()
    {
        Clear();
        if (list.Count == 0)
            return;
        index = (index + 1) % list.Count;
        if (index < 0)
            index += list.Count;
        Create(list[index]);
    }

    private void Create(RandomLoadItem entry)
    {
        if (entry.item != null)
            Instantiate(entry.item, transform, false);
    }
}

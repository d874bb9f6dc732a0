namespace Platform;

/// <summary>The root objects of all loaded scenes, in creation order.</summary>
internal sealed class RootList
{
    private readonly List<GameObject> _roots = new();

    public int Count => _roots.Count;

    public void Add(GameObject go) => _roots.Add(go);

    public void Remove(GameObject go) => _roots.Remove(go);

    public int IndexOf(GameObject go) => _roots.IndexOf(go);

    public GameObject[] Snapshot() => _roots.ToArray();
}

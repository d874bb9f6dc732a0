namespace Platform;

/// <summary>The colliders that are enabled and active, in the order they became so, and the same colliders by layer.</summary>
internal sealed class PhysicsRegistry
{
    public const int LayerCount = 32;

    private readonly List<Collider>[] _byLayer = new List<Collider>[LayerCount];
    private long _enableCount;

    public PhysicsRegistry()
    {
        for (var i = 0; i < LayerCount; i++)
            _byLayer[i] = new List<Collider>();
    }

    public List<Collider> Colliders { get; } = new();

    public List<Collider2D> Colliders2D { get; } = new();

    public ContactTracker Contacts { get; } = new();

    public MouseColliderEvents Mouse { get; } = new();

    /// <summary>The listed colliders whose object was on <paramref name="layer"/> (0 to 31) when listed or moved there.</summary>
    public List<Collider> OnLayer(int layer) => _byLayer[layer];

    public void Add(Collider c)
    {
        c.EnableOrder = ++_enableCount;
        c.ListedLayer = ListOf(c.gameObject.layer);
        Colliders.Add(c);
        if (c.ListedLayer >= 0)
            _byLayer[c.ListedLayer].Add(c);
    }

    public void Remove(Collider c)
    {
        Colliders.Remove(c);
        if (c.ListedLayer >= 0)
            _byLayer[c.ListedLayer].Remove(c);
    }

    /// <summary>Moves a listed collider to the list of its object's new layer.</summary>
    public void Relayer(Collider c)
    {
        var layer = ListOf(c.gameObject.layer);
        if (layer == c.ListedLayer)
            return;
        if (c.ListedLayer >= 0)
            _byLayer[c.ListedLayer].Remove(c);
        c.ListedLayer = layer;
        if (layer >= 0)
            _byLayer[layer].Add(c);
    }

    // A layer outside 0 to 31 is in no mask, so its colliders sit in no layer list.
    private static int ListOf(int layer) => (uint)layer < LayerCount ? layer : -1;
}

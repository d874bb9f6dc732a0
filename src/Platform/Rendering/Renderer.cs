namespace Platform;

/// <summary>
/// Base of components that draw: listed for drawing while enabled and active, sorted by the place
/// of their <see cref="sortingLayerID"/> and then by <see cref="sortingOrder"/>.
/// </summary>
public abstract partial class Renderer : Behaviour
{
    private Material?[] _sharedMaterials = [];
    private bool[] _owned = [];

    public int sortingOrder { get; set; }

    public int sortingLayerID { get; set; }

    [NotCopied]
    public string sortingLayerName
    {
        get => SortingLayer.IDToName(sortingLayerID);
        set => sortingLayerID = SortingLayer.NameToID(value);
    }

    /// <summary>The first shared material, or null.</summary>
    [NotCopied]
    public Material? sharedMaterial
    {
        get => _sharedMaterials.Length > 0 ? _sharedMaterials[0] : null;
        set => sharedMaterials = [value];
    }

    /// <summary>The materials the renderer draws with, shared with others; reading gives a copy of the array.</summary>
    public Material?[] sharedMaterials
    {
        get => (Material?[])_sharedMaterials.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _sharedMaterials = (Material?[])value.Clone();
            _owned = new bool[value.Length];
        }
    }

    /// <summary>The renderer's own first material: the shared one is copied on the first read.</summary>
    [NotCopied]
    public Material? material
    {
        get => OwnAt(0);
        set => sharedMaterial = value;
    }

    /// <summary>The renderer's own materials, copied from the shared ones on the first read; setting takes the array as shared.</summary>
    [NotCopied]
    public Material?[] materials
    {
        get
        {
            for (var i = 0; i < _sharedMaterials.Length; i++)
                OwnAt(i);
            return (Material?[])_sharedMaterials.Clone();
        }
        set => sharedMaterials = value;
    }

    private Material? OwnAt(int index)
    {
        if (index >= _sharedMaterials.Length || _sharedMaterials[index] is not { } shared || !shared.IsAlive)
            return null;
        if (!_owned[index])
        {
            _sharedMaterials[index] = new Material(shared) { name = shared.name + " (Instance)" };
            _owned[index] = true;
        }
        return _sharedMaterials[index];
    }

    internal override void Activated() => World.Current.Rendering.AddRenderer(this);

    internal override void Deactivated() => World.Current.Rendering.RemoveRenderer(this);

    /// <summary>Draws this renderer as seen by the pass's camera.</summary>
    internal abstract void Draw(in RenderContext context);
}

using System.Numerics;
using System.Runtime.InteropServices;

namespace Platform;

/// <summary>The colliders that are enabled and active, in the order they became so, and the same colliders by layer.</summary>
internal sealed class PhysicsRegistry
{
    public const int LayerCount = 32;

    private readonly List<Collider>[] _byLayer = new List<Collider>[LayerCount];
    private readonly Sphere[][] _bounds = new Sphere[LayerCount][];
    private readonly long[] _boundsAt = new long[LayerCount];
    private readonly LayerGrid?[] _grids = new LayerGrid?[LayerCount];
    private long _enableCount;

    /// <summary>
    /// A world sphere around a collider, for casts to pass colliders they cannot touch without testing them; with the
    /// collider's enable order, and for a sphere collider its exact world sphere, so casts need not reach the collider itself.
    /// </summary>
    /// <remarks>Casts read <see cref="Center"/> and <see cref="Radius"/> as four adjacent floats: keep them first, in this order.</remarks>
    [StructLayout(LayoutKind.Sequential)]
    internal struct Sphere
    {
        public Vector3 Center;
        public float Radius;
        public long EnableOrder;

        /// <summary>The sphere is the collider's own shape, not only a bound around it.</summary>
        public bool IsShape;
    }

    public PhysicsRegistry()
    {
        for (var i = 0; i < LayerCount; i++)
        {
            _byLayer[i] = new List<Collider>();
            _bounds[i] = new Sphere[16];
            _boundsAt[i] = -1;
        }
    }

    /// <summary>
    /// The bounding spheres of <see cref="OnLayer"/>'s colliders, in its order; rebuilt when a pose, a collider's shape
    /// or the list changed since the last call. A collider under a rectangle transform, which layout moves, gets an endless sphere.
    /// </summary>
    public ReadOnlySpan<Sphere> BoundsOf(int layer)
    {
        var list = _byLayer[layer];
        if (_boundsAt[layer] != Transform.PoseVersion)
        {
            if (_bounds[layer].Length < list.Count)
                _bounds[layer] = new Sphere[Math.Max(list.Count, _bounds[layer].Length * 2)];
            var bounds = _bounds[layer];
            for (var i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (UnderLayout(c.transform))
                {
                    bounds[i] = new Sphere { Radius = float.PositiveInfinity, EnableOrder = c.EnableOrder };
                    continue;
                }
                if (c is SphereCollider sphere)
                {
                    bounds[i] = new Sphere { Center = sphere.WorldCenter, Radius = sphere.WorldRadius, EnableOrder = c.EnableOrder, IsShape = true };
                    continue;
                }
                var b = c.ComputeBounds();
                bounds[i] = new Sphere { Center = b.center, Radius = b.extents.Length(), EnableOrder = c.EnableOrder };
            }
            _boundsAt[layer] = Transform.PoseVersion;
            if (list.Count >= LayerGrid.MinColliders)
                (_grids[layer] ??= new LayerGrid()).Build(bounds.AsSpan(0, list.Count));
            else
                _grids[layer] = null;
        }
        return _bounds[layer].AsSpan(0, list.Count);
    }

    /// <summary>The grid over <see cref="BoundsOf"/>'s spheres of a crowded layer, as of the last call to it; null for a layer walked whole.</summary>
    public LayerGrid? GridOf(int layer) => _grids[layer];

    internal static bool UnderLayout(Transform? t)
    {
        for (; t is not null; t = t.parent)
        {
            if (t is RectTransform)
                return true;
        }
        return false;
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
        {
            _byLayer[c.ListedLayer].Add(c);
            _boundsAt[c.ListedLayer] = -1;
        }
    }

    public void Remove(Collider c)
    {
        Colliders.Remove(c);
        if (c.ListedLayer >= 0)
        {
            _byLayer[c.ListedLayer].Remove(c);
            _boundsAt[c.ListedLayer] = -1;
        }
    }

    /// <summary>Moves a listed collider to the list of its object's new layer.</summary>
    public void Relayer(Collider c)
    {
        var layer = ListOf(c.gameObject.layer);
        if (layer == c.ListedLayer)
            return;
        if (c.ListedLayer >= 0)
        {
            _byLayer[c.ListedLayer].Remove(c);
            _boundsAt[c.ListedLayer] = -1;
        }
        c.ListedLayer = layer;
        if (layer >= 0)
        {
            _byLayer[layer].Add(c);
            _boundsAt[layer] = -1;
        }
    }

    // A layer outside 0 to 31 is in no mask, so its colliders sit in no layer list.
    private static int ListOf(int layer) => (uint)layer < LayerCount ? layer : -1;
}

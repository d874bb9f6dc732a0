using System.Numerics;

namespace Platform;

/// <summary>Base of the 3D colliders: found by the physics casts while enabled and active.</summary>
public abstract class Collider : Behaviour
{
    /// <summary>A trigger reports overlaps (trigger callbacks) instead of collisions.</summary>
    public bool isTrigger { get; set; }

    /// <summary>The body on this object or the nearest one above it.</summary>
    public Rigidbody? attachedRigidbody => GetComponentInParent<Rigidbody>();

    /// <summary>The world-space box around the collider; empty while it is disabled or inactive.</summary>
    public Bounds bounds => IsRunning ? ComputeBounds() : default;

    /// <summary>Casts a ray against this collider alone.</summary>
    public bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance)
    {
        hitInfo = default;
        var sweep = Sweep.Ray(ray.origin, ray.direction, maxDistance);
        if (!sweep.Valid || !IsRunning)
            return false;
        if (Cast(sweep, out var t, out var normal) != Contact.Hit || t > sweep.MaxDistance)
            return false;
        hitInfo = new RaycastHit(this, ContactPoint(sweep, t, normal), normal, t);
        return true;
    }

    /// <summary>The point of the collider nearest to <paramref name="position"/>; the position itself when inside.</summary>
    public abstract Vector3 ClosestPoint(Vector3 position);

    /// <summary>The contact point of a hit: the cast shape's point that leads along the normal, brought onto the collider.</summary>
    internal virtual Vector3 ContactPoint(in Sweep sweep, float distance, Vector3 normal)
    {
        var at = sweep.Origin + sweep.Direction * distance;
        return sweep.Shape == SweepShape.Ray ? at : ClosestPoint(at - normal * sweep.Support(normal));
    }

    /// <summary>When the collider was last listed, counted across the run: ties of a cast keep this order.</summary>
    internal long EnableOrder;

    /// <summary>The layer list the collider sits in while listed; −1 for a layer outside 0 to 31.</summary>
    internal int ListedLayer;

    /// <summary>Sets a shape value; the world shapes casts keep are rebuilt, as after a pose change.</summary>
    private protected static void Reshape<T>(ref T field, T value)
    {
        field = value;
        Transform.PoseVersion++;
    }

    internal override void Activated() => World.Current.Physics.Add(this);

    internal override void Deactivated() => World.Current.Physics.Remove(this);

    internal abstract Bounds ComputeBounds();

    /// <summary>Where the cast first meets the collider; <paramref name="normal"/> is the collider's surface normal facing the caster.</summary>
    internal abstract Contact Cast(in Sweep sweep, out float distance, out Vector3 normal);

    /// <summary>Whether a sphere at <paramref name="point"/> touches or overlaps the collider.</summary>
    internal abstract bool Overlaps(Vector3 point, float radius);

    /// <summary>The largest absolute scale component among the given axes, for shapes that stay round under scale.</summary>
    private protected static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
}

namespace Platform;

/// <summary>The colliders that are enabled and active, in the order they became so.</summary>
internal sealed class PhysicsRegistry
{
    public List<Collider> Colliders { get; } = new();

    public List<Collider2D> Colliders2D { get; } = new();

    public ContactTracker Contacts { get; } = new();

    public MouseColliderEvents Mouse { get; } = new();
}

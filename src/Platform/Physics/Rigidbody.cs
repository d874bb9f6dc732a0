using System.Numerics;

namespace Platform;

/// <summary>
/// Marks an object as a body for contact reports: trigger and collision callbacks need one on
/// at least one side. There are no dynamics; velocity is only what scripts set and read.
/// </summary>
public sealed class Rigidbody : Component
{
    public bool isKinematic { get; set; }

    public bool useGravity { get; set; } = true;

    public bool detectCollisions { get; set; } = true;

    public float mass { get; set; } = 1f;

    public Vector3 velocity { get; set; }

    public Vector3 angularVelocity { get; set; }

    public Vector3 position
    {
        get => transform.position;
        set => transform.position = value;
    }

    public void MovePosition(Vector3 position) => transform.position = position;

    public void AddForce(Vector3 force) => velocity += force / Math.Max(mass, 1e-6f);

    public void Sleep() => velocity = Vector3.Zero;
}

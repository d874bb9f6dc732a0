/*
 * Carries one side's view of a contact; ContactTracker builds a separate instance for each side,
 * with self and other swapped.
 */
using System.Numerics;

namespace Platform;

/// <summary>What a collision callback is told about the other side.</summary>
public sealed class Collision
{
    private readonly ContactPoint[] _contacts;

    internal Collision(Collider self, Collider other, ContactPoint contact)
    {
        collider = other;
        _contacts = [contact];
        // A side without a body counts as still: self moving at (3, 0, 0) towards a wall sees (-3,
        // 0, 0).
        relativeVelocity = (other.attachedRigidbody?.velocity ?? Vector3.Zero) - (self.attachedRigidbody?.velocity ?? Vector3.Zero);
    }

    public Collider collider { get; }

    public GameObject gameObject => collider.gameObject;

    public Transform transform => collider.transform;

    public Rigidbody? rigidbody => collider.attachedRigidbody;

    public Vector3 relativeVelocity { get; }

    /// <summary>
    /// A fresh copy on each read, so a caller's edits do not reach GetContact.
    /// </summary>
    public ContactPoint[] contacts => (ContactPoint[])_contacts.Clone();

    public int contactCount => _contacts.Length;

    public ContactPoint GetContact(int index) => _contacts[index];
}

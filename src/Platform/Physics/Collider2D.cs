using System.Numerics;

namespace Platform;

/// <summary>Base of the 2D colliders, which lie in the x-y plane and turn only about z; found by 2D casts while enabled and active.</summary>
public abstract class Collider2D : Behaviour
{
    /// <summary>The collider's centre relative to its object, in local units.</summary>
    public Vector2 offset { get; set; }

    /// <summary>The world-space box around the collider (z size 0); empty while it is disabled or inactive.</summary>
    public Bounds bounds => IsRunning ? ComputeBounds() : default;

    internal Vector3 WorldCenter
    {
        get
        {
            var c = transform.TransformPoint(new Vector3(offset, 0f));
            return new Vector3(c.X, c.Y, 0f);
        }
    }

    /// <summary>The turn about z, taken from where the object's x axis points in the plane.</summary>
    internal Quaternion PlaneRotation
    {
        get
        {
            var right = transform.right;
            return Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(right.Y, right.X));
        }
    }

    internal override void Activated() => World.Current.Physics.Colliders2D.Add(this);

    internal override void Deactivated() => World.Current.Physics.Colliders2D.Remove(this);

    internal abstract Bounds ComputeBounds();

    /// <summary>Where a ray in the plane (z 0) first meets the collider.</summary>
    internal abstract Contact Cast(Vector3 origin, Vector3 direction, out float distance, out Vector3 normal);
}

/*
 * Carries optional overrides for emitted particles. Each setter stores its value and raises a
 * matching flag, so a value set to zero can be told from one never set. Readers must check the
 * flag first, because the getter returns a value either way.
 */
using System.Numerics;

namespace Platform;

/// <summary>Values for particles emitted one by one; what is left unset comes from the system's own settings.</summary>
public sealed class EmitParams
{
    private Vector3 _position, _velocity, _size3D, _angularVelocity3D, _rotation3D;
    private float _startLifetime, _startSize;

    internal bool HasPosition { get; private set; }
    internal bool HasVelocity { get; private set; }
    internal bool HasStartLifetime { get; private set; }
    internal bool HasStartSize { get; private set; }
    internal bool HasStartSize3D { get; private set; }
    internal bool HasAngularVelocity3D { get; private set; }
    internal bool HasRotation3D { get; private set; }

    public Vector3 position { get => _position; set { _position = value; HasPosition = true; } }
    public Vector3 velocity { get => _velocity; set { _velocity = value; HasVelocity = true; } }
    public float startLifetime { get => _startLifetime; set { _startLifetime = value; HasStartLifetime = true; } }
    /// <summary>
    /// Independent of startSize3D: setting one neither fills nor unsets the other, so both flags
    /// can be up together.
    /// </summary>
    public float startSize { get => _startSize; set { _startSize = value; HasStartSize = true; } }
    public Vector3 startSize3D { get => _size3D; set { _size3D = value; HasStartSize3D = true; } }
    public Vector3 angularVelocity3D { get => _angularVelocity3D; set { _angularVelocity3D = value; HasAngularVelocity3D = true; } }
    public Vector3 rotation3D { get => _rotation3D; set { _rotation3D = value; HasRotation3D = true; } }

    /// <summary>Unsets every value.</summary>
    public void Clear()
    {
        // Only the flags drop. A position of (1, 2, 3) still reads back after this, but
        // HasPosition is false.
        HasPosition = HasVelocity = HasStartLifetime = HasStartSize = HasStartSize3D = HasAngularVelocity3D = HasRotation3D = false;
    }
}

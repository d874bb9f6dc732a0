using System.Numerics;

namespace Platform;

/// <summary>One particle's state as a particle system hands it out and takes it back.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;

    /// <summary>Seconds left; the system drops the particle once this reaches 0.</summary>
    public float remainingLifetime;

    public float startLifetime;
    public float startSize;
    public Vector3 startSize3D;

    /// <summary>Euler degrees; the system turns it by <see cref="angularVelocity3D"/> each second.</summary>
    public Vector3 rotation3D;

    public Vector3 angularVelocity3D;
    public Color startColor;
}

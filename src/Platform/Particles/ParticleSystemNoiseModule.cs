namespace Platform;

/// <summary>Noise settings of a particle system: how strongly and how finely a turbulence field pushes particles.</summary>
/// <remarks>Carried as authored; the desktop particle step does not apply it.</remarks>
[Serializable]
public sealed class ParticleSystemNoiseModule
{
    public bool enabled;

    public float strength = 1f;

    public float frequency = 0.5f;

    public float scrollSpeed;

    public bool damping = true;

    /// <summary>Layers of noise added together, 1 to 4.</summary>
    public int octaveCount = 1;
}

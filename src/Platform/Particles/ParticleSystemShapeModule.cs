namespace Platform;

/// <summary>Where new particles of a system start and which way they fly.</summary>
[Serializable]
public sealed class ParticleSystemShapeModule
{
    /// <summary>Off: particles start at the object's position and fly along its forward axis.</summary>
    public bool enabled = true;

    public ParticleSystemShapeType shapeType = ParticleSystemShapeType.Cone;

    public float radius = 1f;

    /// <summary>The cone's half-angle in degrees.</summary>
    public float angle = 25f;
}

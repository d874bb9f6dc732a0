namespace Platform;

/// <summary>A particle system's cycle and the start values of each particle.</summary>
[Serializable]
public sealed class ParticleSystemMainModule
{
    /// <summary>Seconds of one emission cycle.</summary>
    public float duration = 5f;

    /// <summary>Whether the cycle starts again when it ends; a one-shot system stops emitting instead.</summary>
    public bool loop = true;

    public MinMaxCurve startLifetime = new(5f);
    public MinMaxCurve startSpeed = new(5f);
    public MinMaxCurve startSize = new(1f);
    public MinMaxGradient startColor = new(Color.white);

    /// <summary>The most particles alive at once; emission beyond it is dropped.</summary>
    public int maxParticles = 1000;

    /// <summary>Particles keep a rotation about three axes: the renderer turns each quad by it instead of facing the camera.</summary>
    public bool startRotation3D;

    public ParticleSystemSimulationSpace simulationSpace;

    /// <summary>How fast the system runs against the scaled frame time; 0 freezes it.</summary>
    public float simulationSpeed = 1f;

    /// <summary>Whether the system plays when it first becomes active.</summary>
    public bool playOnAwake = true;
}

namespace Platform;

/// <summary>How many particles a system emits: a rate per second over the cycle, and bursts.</summary>
[Serializable]
public sealed class ParticleSystemEmissionModule
{
    /// <summary>Off: the system emits nothing by itself (<see cref="ParticleSystem.Emit"/> still emits).</summary>
    public bool enabled = true;

    /// <summary>Particles per second, evaluated over the cycle (0 to 1).</summary>
    public MinMaxCurve rateOverTime = new(10f);

    public List<ParticleSystemBurst> bursts = new();

    public int burstCount => bursts.Count;

    public ParticleSystemBurst GetBurst(int index) => bursts[index];

    public void SetBurst(int index, ParticleSystemBurst burst) => bursts[index] = burst;
}

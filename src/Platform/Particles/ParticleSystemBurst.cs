namespace Platform;

/// <summary>A number of particles emitted at once, at a time of the cycle.</summary>
[Serializable]
public sealed class ParticleSystemBurst
{
    public float time;
    public short minCount;
    public short maxCount;

    public ParticleSystemBurst()
    {
    }

    public ParticleSystemBurst(float time, short count)
        : this(time, count, count)
    {
    }

    public ParticleSystemBurst(float time, short minCount, short maxCount)
    {
        this.time = time;
        this.minCount = minCount;
        this.maxCount = maxCount;
    }
}

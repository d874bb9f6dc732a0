namespace Platform;

/// <summary>An alpha of a <see cref="Gradient"/> at a time in [0, 1].</summary>
public struct GradientAlphaKey(float alpha, float time) : ITimedKey
{
    public float alpha = alpha;
    public float time = time;

    readonly float ITimedKey.Time => time;
}

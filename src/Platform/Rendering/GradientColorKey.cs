namespace Platform;

/// <summary>A colour of a <see cref="Gradient"/> at a time in [0, 1]; its alpha is not used.</summary>
public struct GradientColorKey(Color color, float time) : ITimedKey
{
    public Color color = color;
    public float time = time;

    readonly float ITimedKey.Time => time;
}

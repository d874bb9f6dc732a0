namespace Platform;

/// <summary>A particle colour: one colour, or a random pick between two.</summary>
[Serializable]
public sealed class MinMaxGradient
{
    /// <summary>Whether a pick between <see cref="colorMin"/> and <see cref="colorMax"/> is made.</summary>
    public bool twoColors;
    public Color colorMin = Color.white;
    public Color colorMax = Color.white;

    public MinMaxGradient()
    {
    }

    public MinMaxGradient(Color color)
    {
        colorMin = color;
        colorMax = color;
    }

    public MinMaxGradient(Color min, Color max)
    {
        colorMin = min;
        colorMax = max;
        twoColors = true;
    }

    /// <summary>The single colour; the same store as <see cref="colorMax"/>.</summary>
    public Color color
    {
        get => colorMax;
        set => colorMax = value;
    }

    public Color Evaluate(float lerp) => twoColors ? Color.Lerp(colorMin, colorMax, lerp) : colorMax;
}

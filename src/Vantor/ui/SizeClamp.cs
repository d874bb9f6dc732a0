namespace VantorLib.UI;

/// <summary>Clamping that gives a value whatever the bounds: below the minimum gives the minimum, else above the maximum gives the maximum.</summary>
/// <remarks><see cref="Math.Clamp(float, float, float)"/> throws when a minimum exceeds its maximum, which stored component data may well have.</remarks>
internal static class SizeClamp
{
    public static float Clamp(float value, float min, float max)
    {
        if (value < min)
            return min;
        return value > max ? max : value;
    }
}

using System.Numerics;

namespace Platform;

/// <summary>Vector helpers the numerics library lacks.</summary>
public static class Vectors
{
    /// <summary>The unit vector along <paramref name="v"/>; zero for the zero vector (never NaN).</summary>
    public static Vector3 NormalizeOrZero(Vector3 v)
    {
        var len = v.Length();
        return len > 0f ? v / len : Vector3.Zero;
    }
}

namespace Platform;

/// <summary>The 3D physics settings that host code reads.</summary>
public static class Physics
{
    /// <summary>Below this speed a body is considered at rest.</summary>
    public static float sleepThreshold { get; set; } = 0.005f;
}

namespace Platform;

/// <summary>The 2D physics settings that host code reads.</summary>
public static class Physics2D
{
    /// <summary>Below this relative speed contacts do not bounce.</summary>
    public static float velocityThreshold { get; set; } = 1f;
}

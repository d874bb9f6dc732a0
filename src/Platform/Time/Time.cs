namespace Platform;

/// <summary>The engine's clocks: game time (scaled), unscaled time, frame deltas, time scale and frame count.</summary>
public static class Time
{
    private static TimeState S => World.Current.Time;

    /// <summary>Game time at the start of this frame, in seconds (scaled by <see cref="timeScale"/>).</summary>
    public static float time => S.InFixedStep ? (float)S.FixedTime : (float)S.Time;

    public static double timeAsDouble => S.InFixedStep ? S.FixedTime : S.Time;

    /// <summary>Seconds of game time since the last frame (the fixed step inside fixed updates).</summary>
    public static float deltaTime => S.InFixedStep ? S.FixedDeltaTime : S.DeltaTime;

    public static float unscaledTime => (float)S.UnscaledTime;

    public static double unscaledTimeAsDouble => S.UnscaledTime;

    public static float unscaledDeltaTime => S.UnscaledDeltaTime;

    public static float timeScale
    {
        get => S.TimeScale;
        set
        {
            if (value < 0f || float.IsNaN(value) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), "time scale must be a finite value of 0 or more");
            S.TimeScale = value;
        }
    }

    public static int frameCount => S.FrameCount;

    public static float fixedDeltaTime
    {
        get => S.FixedDeltaTime;
        set
        {
            if (value <= 0f || float.IsNaN(value))
                throw new ArgumentOutOfRangeException(nameof(value), "fixed step must be positive");
            S.FixedDeltaTime = value;
        }
    }

    public static float fixedTime => (float)S.FixedTime;

    public static float maximumDeltaTime
    {
        get => S.MaximumDeltaTime;
        set => S.MaximumDeltaTime = Math.Max(value, 0.0001f);
    }

    /// <summary>Real seconds since the frame loop started.</summary>
    public static float realtimeSinceStartup => (float)S.RealtimeSinceStartup;

    public static double realtimeSinceStartupAsDouble => S.RealtimeSinceStartup;

    /// <summary>Game time since the last scene load.</summary>
    public static float timeSinceLevelLoad => (float)(S.Time - S.TimeSinceLevelLoadStart);
}

namespace Platform;

/// <summary>The clocks of the current frame.</summary>
internal sealed class TimeState
{
    /// <summary>Waits are given in float seconds; this keeps 0.1f from missing a frame at 0.1 s.</summary>
    public const double Tolerance = 1e-6;

    private double _lastReal = double.NaN;
    private double _fixedAccumulator;

    public double Time;
    public double UnscaledTime;
    public float DeltaTime;
    public float UnscaledDeltaTime;
    public float TimeScale = 1f;
    public int FrameCount;
    public float FixedDeltaTime = 0.02f;
    public double FixedTime;
    public float MaximumDeltaTime = 1f / 3f;
    public bool InFixedStep;
    public double RealtimeSinceStartup;
    public double TimeSinceLevelLoadStart;

    /// <summary>Starts a frame at real time <paramref name="now"/>.</summary>
    public void BeginFrame(double now)
    {
        var unscaled = double.IsNaN(_lastReal) ? 0.0 : Math.Max(0.0, now - _lastReal);
        _lastReal = now;
        RealtimeSinceStartup = now;
        FrameCount++;
        UnscaledDeltaTime = (float)unscaled;
        UnscaledTime += unscaled;
        var game = Math.Min(unscaled, MaximumDeltaTime) * TimeScale;
        DeltaTime = (float)game;
        Time += game;
        _fixedAccumulator += game;
    }

    /// <summary>Takes one fixed step from the accumulated game time, if a whole step is there.</summary>
    public bool TryTakeFixedStep()
    {
        // A tiny tolerance keeps 0.1 s of frames from yielding 4.999 steps of 0.02 s.
        if (FixedDeltaTime <= 0f || _fixedAccumulator + 1e-9 < FixedDeltaTime)
            return false;
        _fixedAccumulator -= FixedDeltaTime;
        FixedTime += FixedDeltaTime;
        return true;
    }
}

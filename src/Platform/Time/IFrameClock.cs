namespace Platform;

/// <summary>The source of real time for the frame loop; tests and the headless backend supply their own.</summary>
public interface IFrameClock
{
    /// <summary>Seconds since an arbitrary fixed start, never decreasing.</summary>
    double Now { get; }
}

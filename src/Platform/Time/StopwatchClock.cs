using System.Diagnostics;

namespace Platform;

/// <summary>Wall-clock time for a windowed run.</summary>
public sealed class StopwatchClock : IFrameClock
{
    private readonly long _start = Stopwatch.GetTimestamp();

    public double Now => Stopwatch.GetElapsedTime(_start).TotalSeconds;
}

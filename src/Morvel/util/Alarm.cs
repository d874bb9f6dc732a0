namespace morvel.util;

/// <summary>A one-shot timer that runs its action when it fires, on a timer thread.</summary>
/// <remarks>
/// An exception that escapes the action is written through <see cref="Trace"/> at error level, since it
/// would otherwise end the process.
/// </remarks>
public sealed class Alarm : IDisposable
{
    // The longest due time a platform timer takes.
    private const long MaxMilliseconds = 0xFFFFFFFE;

    private static readonly TimerCallback s_fire = static state => ((Arming)state!).Fire();

    private readonly object _lock = new();
    private readonly Action _action;
    private readonly TimeProvider _time;
    private Arming? _armed;
    private bool _disposed;

    /// <summary>An unarmed alarm on the system clock.</summary>
    public Alarm(Action r) : this(r, TimeProvider.System)
    {
    }

    /// <summary>An unarmed alarm on the given clock.</summary>
    public Alarm(Action r, TimeProvider timeProvider)
    {
        ArgumentNullException.ThrowIfNull(r);
        ArgumentNullException.ThrowIfNull(timeProvider);
        _action = r;
        _time = timeProvider;
    }

    /// <summary>
    /// More than 0: fires once that many milliseconds from now (at most about 49.7 days, the platform's
    /// longest due time, to which a longer wait is shortened), replacing any earlier arming;
    /// otherwise disarms. Does nothing once disposed.
    /// </summary>
    public void reset(long milliseconds)
    {
        milliseconds = Math.Min(milliseconds, MaxMilliseconds);
        lock (_lock)
        {
            if (_disposed)
                return;
            Disarm();
            if (milliseconds > 0)
            {
                // A fresh arming per reset, so a firing of the replaced one that is already under way is told apart.
                var arming = new Arming(this);
                _armed = arming;
                arming.timer = _time.CreateTimer(s_fire, arming, TimeSpan.FromMilliseconds(milliseconds), Timeout.InfiniteTimeSpan);
            }
        }
    }

    /// <summary>Disposes the timer; no firing starts after it.</summary>
    public void Dispose()
    {
        lock (_lock)
        {
            _disposed = true;
            Disarm();
        }
    }

    private void Disarm()
    {
        _armed?.timer?.Dispose();
        _armed = null;
    }

    private void Fired(Arming arming)
    {
        lock (_lock)
        {
            if (!ReferenceEquals(_armed, arming))
                return;
            Disarm();
        }
        try
        {
            _action();
        }
        catch (Exception e)
        {
            Trace.error("Alarm: action failed", e);
        }
    }

    private sealed class Arming(Alarm alarm)
    {
        public ITimer? timer;

        public void Fire() => alarm.Fired(this);
    }
}

/*
 * Gives tests a clock and timers that stand still until Advance is called. CreateTimer registers a
 * FakeTimer and arms it through Change; Advance then steps the clock from one due time to the next
 * and runs each callback at its own moment. One lock, shared by the clock and its timers, is held
 * while the time or a due time changes, but callbacks run outside it.
 */
namespace Morvel.Tests.util;

/// <summary>A clock that moves only when told; due timers fire on the thread that calls <see cref="Advance"/>.</summary>
internal sealed class FakeTimeProvider : TimeProvider
{
    private readonly object _lock = new();
    private readonly List<FakeTimer> _timers = new();
    private DateTimeOffset _now = new(2024, 1, 1, 0, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Timers stay here after Dispose, unlike in _timers, so a test can still inspect or fire them.
    /// </summary>
    public List<FakeTimer> Created { get; } = new();

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public int ArmedTimers
    {
        get
        {
            lock (_lock)
                return _timers.Count(t => t.DueAt is not null);
        }
    }

    /// <summary>True when an armed timer is due exactly <paramref name="span"/> from now.</summary>
    public bool HasTimerDueIn(TimeSpan span)
    {
        lock (_lock)
            return _timers.Any(t => t.DueAt == _now + span);
    }

    public override DateTimeOffset GetUtcNow()
    {
        lock (_lock)
            return _now;
    }

    public override long GetTimestamp() => GetUtcNow().UtcTicks;

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var timer = new FakeTimer(this, callback, state);
        lock (_lock)
        {
            _timers.Add(timer);
            Created.Add(timer);
        }
        timer.Change(dueTime, period);
        return timer;
    }

    public void Advance(TimeSpan by)
    {
        DateTimeOffset target;
        lock (_lock)
            target = _now + by;
        while (true)
        {
            FakeTimer? next;
            lock (_lock)
            {
                // An unarmed timer has a null DueAt, which compares false and is skipped. The
                // query runs afresh each round, so a timer armed by a callback fires in the same
                // call if it falls due by target.
                next = _timers.Where(t => t.DueAt <= target).OrderBy(t => t.DueAt).FirstOrDefault();
                if (next is null)
                {
                    _now = target;
                    return;
                }
                _now = next.DueAt!.Value;
                // Re-arming comes before Fire, so a Change or Dispose in the callback has the last
                // word. With a period of 10 ms, advancing 25 ms fires at 10 and 20 and ends at 25.
                next.DueAt = next.Period is { } p ? _now + p : null;
            }
            next.Fire();
        }
    }

    public void AdvanceMilliseconds(long ms) => Advance(TimeSpan.FromMilliseconds(ms));

    internal sealed class FakeTimer(FakeTimeProvider owner, TimerCallback callback, object? state) : ITimer
    {
        public DateTimeOffset? DueAt { get; set; }

        public TimeSpan? Period { get; set; }

        public bool Disposed { get; private set; }

        /// <summary>Runs the callback as a platform timer may after a late disarm.</summary>
        public void Fire() => callback(state);

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            lock (owner._lock)
            {
                if (Disposed)
                    return false;
                DueAt = dueTime == Timeout.InfiniteTimeSpan ? null : owner._now + dueTime;
                // A zero period means a single shot; kept as a period, it would stay due and
                // Advance would never end.
                Period = period == Timeout.InfiniteTimeSpan || period == TimeSpan.Zero ? null : period;
                return true;
            }
        }

        public void Dispose()
        {
            lock (owner._lock)
            {
                Disposed = true;
                DueAt = null;
                owner._timers.Remove(this);
            }
        }

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}

/*
 * Tests Alarm, a one-shot timer that runs an action after a delay and can be rearmed. Tests arm it
 * with reset, move a fake clock by hand and compare a counter, so no real time needs to pass
 * except in the last test. The fake clock also exposes the timers it created, which lets a test
 * fire a stale one or check that none stays armed.
 */
using morvel.util;

namespace Morvel.Tests.util;

[Collection(TraceCollection.Name)]
public class AlarmTests
{
    private readonly FakeTimeProvider _time = new();
    private int _fired;

    private Alarm NewAlarm() => new(() => Interlocked.Increment(ref _fired), _time);

    [Fact]
    public void Fires_once_after_the_delay()
    {
        using var alarm = NewAlarm();
        alarm.reset(100);

        // Stops one millisecond short, then steps onto the deadline, so both an early and a late
        // firing would show.
        _time.AdvanceMilliseconds(99);
        Assert.Equal(0, _fired);
        _time.AdvanceMilliseconds(1);
        Assert.Equal(1, _fired);
        _time.AdvanceMilliseconds(10_000);
        Assert.Equal(1, _fired);
        Assert.Equal(0, _time.ArmedTimers);
    }

    [Fact]
    public void Unarmed_after_creation()
    {
        using var alarm = NewAlarm();
        _time.AdvanceMilliseconds(100_000);
        Assert.Equal(0, _fired);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    [InlineData(long.MinValue)]
    public void Non_positive_reset_disarms(long milliseconds)
    {
        using var alarm = NewAlarm();
        alarm.reset(100);
        // The pending arming of 100 must be cancelled too, not just the new value ignored.
        alarm.reset(milliseconds);
        _time.AdvanceMilliseconds(1_000);
        Assert.Equal(0, _fired);
        Assert.Equal(0, _time.ArmedTimers);
    }

    [Fact]
    public void Second_reset_replaces_the_first()
    {
        using var alarm = NewAlarm();
        alarm.reset(100);
        alarm.reset(300);

        // Passes the first deadline at 100 without firing, then reaches 300 counted from the
        // second reset.
        _time.AdvanceMilliseconds(299);
        Assert.Equal(0, _fired);
        _time.AdvanceMilliseconds(1);
        Assert.Equal(1, _fired);
        _time.AdvanceMilliseconds(1_000);
        Assert.Equal(1, _fired);
    }

    [Fact]
    public void Rearms_after_firing()
    {
        using var alarm = NewAlarm();
        alarm.reset(10);
        _time.AdvanceMilliseconds(10);
        alarm.reset(10);
        _time.AdvanceMilliseconds(10);
        Assert.Equal(2, _fired);
    }

    [Fact]
    public void Late_callback_of_a_replaced_arming_does_nothing()
    {
        using var alarm = NewAlarm();
        alarm.reset(100);
        // Fetched before the second reset, while a single timer exists.
        var first = _time.Created.Single();
        alarm.reset(500);

        // A platform timer may already be running its callback when it is replaced.
        first.Fire();
        // The stale callback must neither count nor use up the new arming, which still fires at
        // 500.
        Assert.Equal(0, _fired);
        _time.AdvanceMilliseconds(500);
        Assert.Equal(1, _fired);
    }

    [Fact]
    public void Never_fires_after_dispose()
    {
        var alarm = NewAlarm();
        alarm.reset(100);
        var armed = _time.Created.Single();
        alarm.Dispose();

        // Once disposed, neither a callback already under way nor a new reset may run the action,
        // and reset must not throw.
        armed.Fire();
        alarm.reset(50);
        _time.AdvanceMilliseconds(1_000);
        Assert.Equal(0, _fired);
        Assert.True(armed.Disposed);
        Assert.Equal(0, _time.ArmedTimers);
    }

    [Fact]
    public void Throwing_action_is_traced_and_the_alarm_keeps_working()
    {
        using var capture = new TraceCapture(Trace.Level.Error);
        var runs = 0;
        using var alarm = new Alarm(() =>
        {
            runs++;
            // The exception must not escape through the clock's advance, nor stop the next reset
            // from working.
            throw new InvalidOperationException("alarm failure");
        }, _time);

        alarm.reset(10);
        _time.AdvanceMilliseconds(10);
        alarm.reset(10);
        _time.AdvanceMilliseconds(10);

        Assert.Equal(2, runs);
        Assert.Equal(2, capture.Texts.Length);
        Assert.All(capture.Texts, t => Assert.Contains("\r\nSystem.InvalidOperationException: alarm failure", t));
    }

    [Theory]
    [InlineData(0xFFFFFFFFL)]
    [InlineData(long.MaxValue)]
    public void Too_long_a_delay_arms_for_the_platforms_longest(long milliseconds)
    {
        using var alarm = NewAlarm();
        alarm.reset(100);
        alarm.reset(milliseconds);
        _time.AdvanceMilliseconds(100);
        Assert.Equal(0, _fired);
        // The cap is 0xFFFFFFFE ms, so both inputs fire there: 100 has already passed, and the
        // rest brings the total to exactly the cap.
        _time.AdvanceMilliseconds(0xFFFFFFFE - 100);
        Assert.Equal(1, _fired);
    }

    [Fact]
    public void Fires_on_the_system_clock()
    {
        using var fired = new ManualResetEventSlim();
        using var alarm = new Alarm(fired.Set);
        alarm.reset(1);
        Bounded.Wait(fired);
    }
}

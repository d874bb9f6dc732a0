/*
 * Tests HashExecutor, which spreads keyed actions over a power-of-two number of lanes. A key's
 * hash code picks its lane, and a lane runs its actions one at a time and in order, while
 * different lanes may run side by side; actions can also be handed over without a key. An action
 * that throws is traced and must not stop the work behind it. The threaded tests wait for their
 * signals through Bounded before they assert.
 */
using morvel.util;

namespace Morvel.Tests.util;

[Collection(TraceCollection.Name)]
public class HashExecutorTests
{
    /// <summary>
    /// Equality is by reference, so two instances with the same hash are different keys that must
    /// still share a lane.
    /// </summary>
    private sealed class FixedHash(int hash)
    {
        public override int GetHashCode() => hash;

        public override bool Equals(object? obj) => ReferenceEquals(this, obj);
    }

    /// <summary>
    /// Zero and negative levels give one lane; otherwise a power of two stays as it is and other
    /// values round up, as 5 does to 8.
    /// </summary>
    [Theory]
    [InlineData(int.MinValue, 1)]
    [InlineData(-3, 1)]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 4)]
    [InlineData(4, 4)]
    [InlineData(5, 8)]
    [InlineData(1000, 1024)]
    [InlineData(1024, 1024)]
    public void Lane_count_is_the_next_power_of_two(int concurrencyLevel, int lanes)
    {
        Assert.Equal(lanes, new HashExecutor(concurrencyLevel).laneCount);
    }

    [Fact]
    public void Impossible_lane_count_fails()
    {
        // The next power of two is 2^31, one more than an int can hold.
        Assert.Throws<ArgumentOutOfRangeException>(() => new HashExecutor(int.MaxValue));
    }

    // Lanes worked out by hand with unsigned shifts; the negative hashes differ under signed shifts.
    [Theory]
    [InlineData(0, 8, 0)]
    [InlineData(0, 1024, 0)]
    [InlineData(5, 8, 5)]
    [InlineData(0x00100000, 16, 3)]
    [InlineData(0x00100000, 1024, 275)]
    [InlineData(0x12345678, 1024, 439)]
    [InlineData(int.MaxValue, 1024, 911)]
    [InlineData(-1, 1024, 799)]
    [InlineData(int.MinValue, 1024, 144)]
    [InlineData(-123456789, 1024, 830)]
    [InlineData(-123456789, 8, 6)]
    public void Key_hash_is_mixed_into_a_lane(int hash, int lanes, int lane)
    {
        // The hash 0x00100000 has zero low bits, so masking alone would give lane 0 of 16; the
        // expected 3 shows that higher bits take part. Among 1024 lanes it gives 275, whose low
        // four bits are again 3.
        Assert.Equal(lane, HashExecutor.LaneOf(new FixedHash(hash), lanes));
        var executor = new HashExecutor(lanes);
        Assert.Same(executor.getExecutor(new FixedHash(hash)), executor.getExecutor(new FixedHash(hash)));
    }

    [Fact]
    public void No_key_and_a_zero_hash_go_to_lane_zero()
    {
        var executor = new HashExecutor(16);
        Assert.Same(executor.getExecutor(null), executor.getExecutor(new FixedHash(0)));
        Assert.NotSame(executor.getExecutor(null), executor.getExecutor(new FixedHash(1)));
    }

    [Fact]
    public void Each_key_keeps_its_order_without_overlap()
    {
        const int Keys = 8;
        const int Actions = 10_000;
        var executor = new HashExecutor(Keys);
        var inFlight = new int[Keys];
        var nextSeq = new int[Keys];
        var faults = 0;
        using var done = new CountdownEvent(Actions);

        var handed = new int[Keys];
        for (var i = 0; i < Actions; i++)
        {
            var key = i % Keys;
            // Both locals are declared inside the loop, so each action captures its own key and
            // its own place in that key's order.
            var seq = handed[key]++;
            executor.execute(key, () =>
            {
                if (Interlocked.Increment(ref inFlight[key]) != 1)
                    Interlocked.Increment(ref faults);
                if (nextSeq[key] != seq)
                    Interlocked.Increment(ref faults);
                nextSeq[key] = seq + 1;
                Thread.SpinWait(50);
                Interlocked.Decrement(ref inFlight[key]);
                done.Signal();
            });
        }

        Bounded.Wait(done);
        Assert.Equal(0, faults);
        // Each key gets 10,000 / 8 = 1,250 actions, so its last action leaves 1,250 here.
        Assert.All(nextSeq, n => Assert.Equal(Actions / Keys, n));
    }

    [Fact]
    public void Different_lanes_run_in_parallel()
    {
        var executor = new HashExecutor(8);
        // Small ints hash to themselves and mix to their own lane among eight.
        Assert.NotSame(executor.getExecutor(1), executor.getExecutor(2));
        using var bothStarted = new Barrier(2);
        using var done = new CountdownEvent(2);
        var met = 0;

        for (var key = 1; key <= 2; key++)
        {
            executor.execute(key, () =>
            {
                // Serial lanes would never let the second action start while the first one waits here.
                if (bothStarted.SignalAndWait(Bounded.Timeout))
                    Interlocked.Increment(ref met);
                done.Signal();
            });
        }

        Bounded.Wait(done);
        Assert.Equal(2, met);
    }

    [Fact]
    public void Throwing_action_is_traced_and_its_lane_goes_on()
    {
        using var capture = new TraceCapture(Trace.Level.Error);
        var executor = new HashExecutor(4);
        using var next = new ManualResetEventSlim();

        executor.execute("key", () => throw new InvalidOperationException("lane failure"));
        executor.execute("key", next.Set);

        Bounded.Wait(next);
        // No polling is needed: both actions share a lane, so the second runs only after the first
        // has been dealt with.
        Assert.Contains(capture.Texts, t => t.Contains("\r\nSystem.InvalidOperationException: lane failure"));
    }

    [Fact]
    public void Throwing_unkeyed_action_is_traced_and_the_pool_goes_on()
    {
        using var capture = new TraceCapture(Trace.Level.Error);
        var executor = new HashExecutor(1);
        using var next = new ManualResetEventSlim();
        using var traced = new ManualResetEventSlim();

        executor.execute(() =>
        {
            try
            {
                throw new InvalidOperationException("pool failure");
            }
            finally
            {
                // Set while the exception is still leaving the action, so it does not prove that
                // the trace is written; hence the polling further down.
                traced.Set();
            }
        });
        Bounded.Wait(traced);
        executor.execute(next.Set);

        Bounded.Wait(next);
        Assert.True(SpinWait.SpinUntil(() => capture.Texts.Length > 0, Bounded.Timeout), "nothing was traced");
        Assert.Contains(capture.Texts, t => t.Contains("\r\nSystem.InvalidOperationException: pool failure"));
    }
}

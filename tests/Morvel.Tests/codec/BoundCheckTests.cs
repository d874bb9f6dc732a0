/*
 * Checks that BoundCheck forwards data until a byte budget or a millisecond deadline is exceeded
 * and then throws CodecException. Most deadline tests pass in a clock delegate that reads a local
 * variable, so assigning the variable moves time.
 */
using morvel.codec;

namespace Morvel.Tests.codec;

public class BoundCheckTests
{
    [Fact]
    public void Budget_PassesExactlyThenRefusesForever()
    {
        var sink = new RecordingSink();
        var bc = new BoundCheck(10, 60_000, sink);
        // Ten bytes use up the budget of 10 and still pass. After the refusal of the eleventh even
        // flush throws, so the sink never sees a flush.
        bc.update(new byte[10], 0, 10);
        Assert.Equal("BoundCheck overflow", Assert.Throws<CodecException>(() => bc.update(1)).Message);
        Assert.Equal("BoundCheck overflow", Assert.Throws<CodecException>(() => bc.flush()).Message);
        Assert.Single(sink.Calls);
        Assert.Equal(0, sink.Flushes);
    }

    [Fact]
    public void RefusedSlice_DoesNotReachTheSink()
    {
        var sink = new RecordingSink();
        var bc = new BoundCheck(5, 60_000, sink);
        Assert.Throws<CodecException>(() => bc.update(new byte[6], 0, 6));
        Assert.Empty(sink.Calls);
    }

    [Fact]
    public void Deadline_FiresOnlyAfterItPassed()
    {
        long now = 1000;
        var sink = new RecordingSink();
        // The deadline is 1000 + 50 = 1050. An update at 1050 still passes and one at 1051 fails.
        var bc = new BoundCheck(100, 50, sink, () => now);
        now = 1050;
        bc.update(1);
        now = 1051;
        Assert.Equal("BoundCheck deadline", Assert.Throws<CodecException>(() => bc.update(2)).Message);
        Assert.Single(sink.Calls);
    }

    [Fact]
    public void OverflowWins_OverDeadline()
    {
        long now = 0;
        var bc = new BoundCheck(0, 0, new RecordingSink(), () => now);
        now = 10;
        Assert.Equal("BoundCheck overflow", Assert.Throws<CodecException>(() => bc.update(1)).Message);
    }

    [Fact]
    public void HugeTimeout_Saturates()
    {
        var sink = new RecordingSink();
        // Start time plus timeout exceeds long.MaxValue. A wrapped, negative deadline would
        // already have passed and the update would throw.
        var bc = new BoundCheck(long.MaxValue, long.MaxValue, sink, () => long.MaxValue - 5);
        bc.update(1);
        bc.flush();
        Assert.Equal(1, sink.Flushes);
    }

    [Fact]
    public void RealClock_ZeroMillisecondsExpiresOnceTimeMoved()
    {
        var bc = new BoundCheck(100, 0, new RecordingSink());
        Thread.Sleep(5);
        Assert.Equal("BoundCheck deadline", Assert.Throws<CodecException>(() => bc.update(1)).Message);
    }
}

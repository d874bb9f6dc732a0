using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;

namespace morvel.codec;

/// <summary>Refuses input beyond a byte budget or after a deadline.</summary>
/// <remarks>The deadline runs on a monotonic clock, so a step of the wall clock cannot fire it early.</remarks>
public sealed class BoundCheck : Codec
{
    private long _bytes;
    private readonly long _deadline;
    private readonly Codec _sink;
    private readonly Func<long>? _clock;

    /// <summary>A bound of <paramref name="bytes"/> bytes and <paramref name="milliseconds"/> from now.</summary>
    public BoundCheck(long bytes, long milliseconds, Codec sink) : this(bytes, milliseconds, sink, null)
    {
    }

    /// <summary>Test seam: <paramref name="clock"/> gives the current time in milliseconds.</summary>
    internal BoundCheck(long bytes, long milliseconds, Codec sink, Func<long>? clock)
    {
        ArgumentNullException.ThrowIfNull(sink);
        _bytes = bytes;
        _sink = sink;
        _clock = clock;
        long now = Now();
        _deadline = milliseconds > long.MaxValue - now ? long.MaxValue : now + milliseconds;
    }

    public void update(byte c)
    {
        check(1);
        _sink.update(c);
    }

    public void update(byte[] data, int off, int len)
    {
        check(len);
        _sink.update(data, off, len);
    }

    public void flush()
    {
        check(0);
        _sink.flush();
    }

    public void Dispose()
    {
    }

    private void check(long len)
    {
        _bytes -= len;
        if (_bytes < 0)
            Fail("BoundCheck overflow");
        if (Now() > _deadline)
            Fail("BoundCheck deadline");
    }

    [DoesNotReturn]
    private static void Fail(string message) => throw new CodecException(message);

    private long Now()
    {
        if (_clock != null)
            return _clock();
        long ts = Stopwatch.GetTimestamp();
        long f = Stopwatch.Frequency;
        return ts / f * 1000 + ts % f * 1000 / f;
    }
}

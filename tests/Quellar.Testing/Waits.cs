using System.Diagnostics;

namespace Quellar.Testing;

/// <summary>The one time-out rule of the tests: a wait that has not ended after <see cref="Timeout"/> fails instead of hanging.</summary>
public static class Waits
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(20);

    /// <summary>Polls <paramref name="condition"/> until it holds, for work of other threads that needs no frames.</summary>
    /// <exception cref="TimeoutException">It did not hold within the time-out.</exception>
    public static void Until(Func<bool> condition, string what)
    {
        ArgumentNullException.ThrowIfNull(condition);
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > Timeout)
                throw new TimeoutException("timed out waiting for " + what);
            Thread.Sleep(1);
        }
    }
}

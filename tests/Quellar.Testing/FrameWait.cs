using System.Diagnostics;

namespace Quellar.Testing;

/// <summary>Runs frames until a condition holds, under the one time-out rule (<see cref="Waits.Timeout"/>).</summary>
public static class FrameWait
{
    /// <summary>
    /// Runs <paramref name="frame"/> until <paramref name="done"/> holds, pausing a millisecond between frames
    /// because work such as bundle indexes and downloads runs on the thread pool.
    /// </summary>
    /// <param name="what">What is waited for, named in the failure.</param>
    /// <param name="context">What the failure adds, such as the log so far.</param>
    /// <param name="maxFrames">When given, fails also once this many frames ran without the condition.</param>
    /// <exception cref="TimeoutException">The condition did not hold in time.</exception>
    public static void Until(Action frame, Func<bool> done, string what, Func<string>? context = null, int? maxFrames = null)
    {
        ArgumentNullException.ThrowIfNull(frame);
        ArgumentNullException.ThrowIfNull(done);
        var clock = Stopwatch.StartNew();
        var frames = 0;
        while (!done())
        {
            if (frames == maxFrames)
                throw new TimeoutException(what + " not met after " + frames + " frames" + Context(context));
            if (clock.Elapsed > Waits.Timeout)
                throw new TimeoutException("timed out waiting for " + what + Context(context));
            frame();
            frames++;
            if (!done())
                Thread.Sleep(1);
        }
    }

    private static string Context(Func<string>? context) => context is null ? string.Empty : ": " + context();
}

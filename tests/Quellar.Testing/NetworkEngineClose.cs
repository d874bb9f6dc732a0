using System.Diagnostics;
using morvel.net;
using morvel.util;

namespace Quellar.Testing;

/// <summary>Closes the process-wide network engine between tests.</summary>
public static class NetworkEngineClose
{
    /// <summary>
    /// Closes the engine (if open) on another thread while this one runs the main-thread queue, as closing
    /// sessions hand work to the main thread; fails after the one time-out.
    /// </summary>
    /// <exception cref="TimeoutException">The engine did not close in time.</exception>
    public static void WhileDraining()
    {
        var close = Task.Run(() =>
        {
            try
            {
                Engine.close();
            }
            catch (InvalidOperationException)
            {
                // Never opened, or closed already.
            }
        });
        var clock = Stopwatch.StartNew();
        while (!close.IsCompleted)
        {
            if (clock.Elapsed > Waits.Timeout)
                throw new TimeoutException("the network engine did not close");
            Drain();
            Thread.Sleep(1);
        }
        Drain();
    }

    /// <summary>Runs what the main-thread queue holds; a failure there belongs to a run already ended.</summary>
    public static void Drain()
    {
        try
        {
            Utils.uiThreadSchedule();
        }
        catch (Exception)
        {
            // Left over from an earlier test, whose scripts are gone.
        }
    }
}

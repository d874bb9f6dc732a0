using System.Runtime.ExceptionServices;

namespace morvel.util;

public static partial class Utils
{
    private static readonly object s_actionsMutex = new();
    private static volatile List<Action> s_actionsQueue = new();

    // The list of the last drain, emptied, reused by the next swap; touched only by the draining thread.
    private static List<Action>? s_spareActions;

    // The thread that drains the queue; what it waits for from other threads can never come.
    private static volatile int s_drainThread = -1;

    /// <summary>The main-thread queue as an executor, for callers that cannot name a method, such as scripts.</summary>
    public static readonly Executor uiThreadExecutor = runOnUiThread;

    /// <summary>Appends the action to the main-thread queue. Any thread; has the shape of an <see cref="Executor"/>.</summary>
    public static void runOnUiThread(Action r)
    {
        ArgumentNullException.ThrowIfNull(r);
        lock (s_actionsMutex)
            s_actionsQueue.Add(r);
    }

    /// <summary>Whether the calling thread is the one that drains the main-thread queue.</summary>
    public static bool isUiThread() => s_drainThread == Environment.CurrentManagedThreadId;

    /// <summary>
    /// Runs, on the calling thread and in order, the actions queued before this call; actions queued
    /// meanwhile wait for the next call. Called by the main thread only.
    /// </summary>
    /// <remarks>
    /// Every taken action runs once even when one throws, because other threads wait for theirs in
    /// <see cref="Dispatcher.run"/>; the first exception is rethrown afterwards and later ones are traced.
    /// </remarks>
    public static void uiThreadSchedule() => uiThreadSchedule(null);

    /// <summary>
    /// As <see cref="uiThreadSchedule()"/>, but every action's failure goes to <paramref name="onFailure"/>, in
    /// order, and nothing is rethrown; without it, as there.
    /// </summary>
    public static void uiThreadSchedule(Action<Exception>? onFailure)
    {
        s_drainThread = Environment.CurrentManagedThreadId;
        var fresh = s_spareActions ?? new List<Action>();
        s_spareActions = null;
        List<Action> taken;
        lock (s_actionsMutex)
        {
            taken = s_actionsQueue;
            if (taken.Count == 0)
            {
                s_spareActions = fresh;
                return;
            }
            s_actionsQueue = fresh;
        }

        ExceptionDispatchInfo? first = null;
        foreach (var action in taken)
        {
            try
            {
                action();
            }
            catch (Exception e) when (onFailure is not null)
            {
                ReportFailure(onFailure, e);
            }
            catch (Exception e)
            {
                if (first is null)
                    first = ExceptionDispatchInfo.Capture(e);
                else
                    Trace.error("uiThreadSchedule: action failed", e);
            }
        }
        taken.Clear();
        s_spareActions = taken;
        first?.Throw();
    }

    // A failing report must not leave the rest of the batch unrun.
    private static void ReportFailure(Action<Exception> onFailure, Exception e)
    {
        try
        {
            onFailure(e);
        }
        catch (Exception inner)
        {
            Trace.error("uiThreadSchedule: failure report failed", inner);
        }
    }
}

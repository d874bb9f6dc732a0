namespace VantorLib;

/// <summary>
/// The one list of the host's class-wide slots that outlive a run: singleton instances, the Lua state and
/// bundle, the behaviour proxy's driver cache, class-wide settings and the addresses the program hands the
/// scripts. Each class adds its reset when it is first used, so <see cref="ResetRun"/> starts the next run
/// as a fresh process would.
/// </summary>
/// <remarks>Main thread only; call it once a run's host is disposed.</remarks>
internal static class HostReset
{
    private static readonly List<Action> s_resets = new();

    /// <summary>Adds the reset of one class's slots; called from that class's static constructor.</summary>
    public static void Register(Action reset)
    {
        ArgumentNullException.ThrowIfNull(reset);
        lock (s_resets)
            s_resets.Add(reset);
    }

    /// <summary>Puts every registered slot back to its state before the run.</summary>
    public static void ResetRun()
    {
        Action[] resets;
        lock (s_resets)
            resets = s_resets.ToArray();
        foreach (var reset in resets)
            reset();
    }
}

using VantorLib;

namespace Quellar.Testing;

/// <summary>
/// The end of a run for tests: the host's class-wide slots and every assembly's test seams back to their state
/// in a fresh process. A test host calls it as it starts and as it ends.
/// </summary>
public static class RunResets
{
    public static void Run()
    {
        HostReset.ResetRun();
        VantorLib.TestHooks.Reset();
        morvel.util.TestHooks.Reset();
    }
}

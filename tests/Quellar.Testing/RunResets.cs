using VantorLib;

namespace Quellar.Testing;

/// <summary>What a run leaves behind in class-wide state, reset when a test host ends so the next test starts clean.</summary>
public static class RunResets
{
    public static void Run()
    {
        CrashReporter.Reset();
    }
}

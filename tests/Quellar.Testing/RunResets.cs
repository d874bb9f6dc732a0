using VantorLib;
using VantorLib.Net;

namespace Quellar.Testing;

/// <summary>What a run leaves behind in class-wide state, reset when a test host ends so the next test starts clean.</summary>
/// <remarks>
/// The Lua state of <see cref="LuaRoot"/> is not among them: it belongs to the thread of the test that made it,
/// and the Lua host tests start each with a fresh one.
/// </remarks>
public static class RunResets
{
    public static void Run()
    {
        CrashReporter.Reset();
        VersionData.Reset();
        LaunchOptions.Clear();
        GameServerAddress.Clear();
        WebServerAddress.Clear();
        GameViewPackages.Clear();
    }
}

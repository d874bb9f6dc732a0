using VantorLib.ABX;

namespace VantorLib;

/// <summary>
/// The host's process-wide test seams, in one place with one reset. Each is empty outside tests, and the
/// code reads the real source then; a test that sets one ends with <see cref="Reset"/>.
/// </summary>
internal static class TestHooks
{
    /// <summary>The packs the bundle code reads in place of the live pack mounter.</summary>
    public static IBundlePackSource? Packs;

    /// <summary>The server's current time as the time formats read it, in place of the server clock.</summary>
    public static Func<DateTime>? ServerNow;

    public static void Reset()
    {
        Packs = null;
        ServerNow = null;
    }
}

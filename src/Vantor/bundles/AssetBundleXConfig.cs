namespace VantorLib.ABX;

/// <summary>Class-wide settings of the bundle code; the scripts read and write them.</summary>
public static class AssetBundleXConfig
{
    private const int DefaultMaxRequests = 100;
    private const float DefaultCheckUnusedRate = 5.0f;

    /// <summary>Bundle mode: request paths become bundle file names, the manifest is read and loaders read bundle files.</summary>
    public static bool AB_MODE = true;

    /// <summary>Writes an info line for every engine bundle unloaded.</summary>
    public static bool enableLog;

    /// <summary>The read budget a new manager starts with.</summary>
    public static int MAX_REQUSET = DefaultMaxRequests;

    /// <summary>Period in seconds of the unused-bundle check, read when the manager wakes.</summary>
    public static float CHECK_UNUSED_REPEATRATE = DefaultCheckUnusedRate;

    static AssetBundleXConfig() => HostReset.Register(static () =>
    {
        AB_MODE = true;
        enableLog = false;
        MAX_REQUSET = DefaultMaxRequests;
        CHECK_UNUSED_REPEATRATE = DefaultCheckUnusedRate;
    });
}

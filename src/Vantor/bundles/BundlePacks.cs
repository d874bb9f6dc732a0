namespace VantorLib.ABX;

/// <summary>The packs the bundle code and the Lua host read: the live pack mounter, unless tests or benchmarks put their own in.</summary>
internal static class BundlePacks
{
    // Tests and benchmarks may put their own packs in place of the live mounter.
    private static IBundlePackSource? Source => TestHooks.Packs;

    public static bool IsValid => Source?.isVaild ?? (Mounter?.isVaild ?? false);

    /// <summary>The whole pack file in one call, or null when no mounted pack holds it (none without packs).</summary>
    /// <exception cref="IOException">The file's data is damaged or too large for one array.</exception>
    public static byte[]? TryRead(string path) => Source is { } source ? source.TryReadAll(path) : Mounter?.TryReadAll(path);

    private static AssetsManager? Mounter => AssetsManager.Instance is { IsAlive: true } m ? m : null;
}

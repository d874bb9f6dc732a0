namespace VantorLib.ABX;

/// <summary>The packs the bundle code reads: the live pack mounter, unless tests or benchmarks put their own in.</summary>
internal static class BundlePacks
{
    // Tests and benchmarks may put their own packs in place of the live mounter.
    private static IBundlePackSource? Source => TestHooks.Packs;

    public static bool IsValid => Source?.isVaild ?? (Mounter?.isVaild ?? false);

    public static bool FileExist(string path) => Source?.FileExist(path) ?? (Mounter?.FileExist(path) ?? false);

    /// <exception cref="FileNotFoundException">"No such file or directory" without packs.</exception>
    public static byte[] ReadAll(string path)
    {
        if (Source is not null)
            return Source.ReadAll(path);
        return (Mounter ?? throw new FileNotFoundException("No such file or directory", path)).ReadAll(path);
    }

    private static AssetsManager? Mounter => AssetsManager.Instance is { IsAlive: true } m ? m : null;
}

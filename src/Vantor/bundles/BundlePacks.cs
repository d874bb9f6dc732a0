namespace VantorLib.ABX;

/// <summary>Where the bundle code finds the mounted packs; none until the pack mounter is set up.</summary>
internal static class BundlePacks
{
    public static IBundlePackSource? Source;

    public static bool IsValid => Source?.isVaild ?? false;

    public static bool FileExist(string path) => Source?.FileExist(path) ?? false;

    public static byte[] ReadAll(string path) =>
        (Source ?? throw new FileNotFoundException("No such file or directory", path)).ReadAll(path);
}

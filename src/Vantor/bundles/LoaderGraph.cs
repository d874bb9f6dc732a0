namespace VantorLib.ABX;

/// <summary>Walks the dependency loaders to find cycles brought in by a manifest.</summary>
internal static class LoaderGraph
{
    /// <summary>Whether <paramref name="target"/> is <paramref name="from"/> or among its dependency loaders, at any depth.</summary>
    public static bool Reaches(AssetBundleXLoader from, AssetBundleXLoader target)
    {
        if (ReferenceEquals(from, target))
            return true;
        var seen = HashSetPool<AssetBundleXLoader>.Get();
        var stack = ListPool<AssetBundleXLoader>.Get();
        try
        {
            stack.Add(from);
            seen.Add(from);
            while (stack.Count > 0)
            {
                var next = stack[^1];
                stack.RemoveAt(stack.Count - 1);
                if (next.depLoaders is null)
                    continue;
                foreach (var dep in next.depLoaders)
                {
                    if (ReferenceEquals(dep, target))
                        return true;
                    if (seen.Add(dep))
                        stack.Add(dep);
                }
            }
            return false;
        }
        finally
        {
            HashSetPool<AssetBundleXLoader>.Release(seen);
            ListPool<AssetBundleXLoader>.Release(stack);
        }
    }
}

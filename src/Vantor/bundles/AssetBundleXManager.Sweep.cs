namespace VantorLib.ABX;

public partial class AssetBundleXManager
{
    /// <summary>Most bundles one sweep unloads.</summary>
    internal const int MaxUnloadPerSweep = 20;

    /// <summary>The repeating timer's call.</summary>
    public void CheckUnusedBundle() => UnloadUnusedBundle(false);

    /// <summary>
    /// Unloads up to 20 records that nothing uses, walking the table again while a walk freed
    /// something (a bundle's dependencies may just have become unused). Nothing goes while a load runs.
    /// </summary>
    public void UnloadUnusedBundle(bool force)
    {
        if (isCurrentLoading && !force)
            return;
        var keys = ListPool<string>.Get();
        keys.AddRange(_loadedAssetBundle.Keys);
        var unloaded = 0;
        while (true)
        {
            var removedInPass = false;
            var i = 0;
            while (i < keys.Count && unloaded < MaxUnloadPerSweep && !isCurrentLoading)
            {
                if (_loadedAssetBundle.TryGetValue(keys[i], out var record) && record.isUnused)
                {
                    RemoveBundleX(record);
                    keys.RemoveAt(i);
                    unloaded++;
                    removedInPass = true;
                    continue;
                }
                i++;
            }
            if (!removedInPass || unloaded >= MaxUnloadPerSweep || isCurrentLoading || keys.Count == 0)
                break;
        }
        ListPool<string>.Release(keys);
    }
}

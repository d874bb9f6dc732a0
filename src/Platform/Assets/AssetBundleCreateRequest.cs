namespace Platform;

/// <summary>The making of a resource bundle from bytes: the index is read off the main thread, the bundle appears on it.</summary>
public sealed class AssetBundleCreateRequest : AsyncOperation, IPolledOperation
{
    private readonly Task<BundleFormat.Entry[]> _reading;
    private readonly byte[] _data;

    internal AssetBundleCreateRequest(byte[] data)
    {
        _data = data;
        _reading = Task.Run(() => BundleFormat.ReadIndex(data));
    }

    /// <summary>The bundle, or null when the bytes were not a readable bundle (the reason is logged).</summary>
    public AssetBundle? assetBundle { get; private set; }

    bool IPolledOperation.Poll()
    {
        if (!_reading.IsCompleted)
            return false;
        if (_reading.IsCompletedSuccessfully)
#pragma warning disable RS0030 // Completed successfully: reading it does not block.
            assetBundle = new AssetBundle(_data, _reading.Result);
#pragma warning restore RS0030
        else
            Debug.LogError("Failed to load the resource bundle from memory: " + (_reading.Exception?.InnerException?.Message ?? "cancelled"));
        Complete();
        return true;
    }
}

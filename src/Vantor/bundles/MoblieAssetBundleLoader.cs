using System.Collections;
using Platform;

namespace VantorLib.ABX;

/// <summary>
/// Loads a bundle after its dependencies, reading the bytes through the engine's web request from
/// the streaming-assets folder; its kinds read from the packs or from plain files.
/// </summary>
/// <remarks>Main thread only; the read runs as a routine on the manager's component.</remarks>
public class MoblieAssetBundleLoader : AssetBundleXLoader
{
    protected int _currentLoadingDepCount;
    protected AssetBundle? _bundle;
    protected bool _hasError;
    protected string? _assetBundleSourceFile;

    // Dependencies left out of this load because they lead back here.
    private HashSet<AssetBundleXLoader>? _cycleDeps;
    private Action<AssetBundleX?>? _onDepDone;
    private Action<AssetBundleX>? _onUnloaded;

    public override void Start()
    {
        if (_hasError)
        {
            state = LoadState.State_Error;
            Error();
            return;
        }
        switch (state)
        {
            case LoadState.State_None:
                state = LoadState.State_Loading;
                LoadDependencies();
                break;
            case LoadState.State_Error:
                Error();
                break;
            case LoadState.State_Complete:
                Complete();
                break;
        }
    }

    private void LoadDependencies()
    {
        if (depLoaders is null)
        {
            var names = bundleMeta?.dependencies ?? [];
            depLoaders = new AssetBundleXLoader[names.Length];
            for (var i = 0; i < names.Length; i++)
                depLoaders[i] = bundleManager!.CreateLoader(names[i]);
            RefreshPrority();
        }
        // One count for this loop itself: a dependency that ends inside its own start (a missing one fails at
        // once) must not let the read begin before the dependencies after it have even started.
        _currentLoadingDepCount = 1;
        _cycleDeps?.Clear();
        Array.Sort(depLoaders);
        _onDepDone ??= OnDependencyDone;
        foreach (var dep in depLoaders)
        {
            if (dep.isComplete)
                continue;
            if (dep.state == LoadState.State_Loading && LoaderGraph.Reaches(dep, this))
            {
                // Two loaders waiting on each other would never finish: this one goes on without it.
                Debug.LogError("Dependency cycle: " + bundleName + " -> " + dep.bundleName + ", loaded without it");
                (_cycleDeps ??= new HashSet<AssetBundleXLoader>()).Add(dep);
                continue;
            }
            _currentLoadingDepCount++;
            dep.onComplete += _onDepDone;
            dep.Start();
        }
        OnDependencyDone(null);
    }

    private void OnDependencyDone(AssetBundleX? dependency)
    {
        _currentLoadingDepCount--;
        if (_currentLoadingDepCount == 0 && state == LoadState.State_Loading)
            bundleManager!.Enqueue(this);
    }

    public override void LoadBundle()
    {
        _assetBundleSourceFile = ResolveSourceFile();
        bundleManager!.StartCoroutine(LoadFromPackage());
    }

    /// <summary>Where this loader reads its bundle from, resolved once per load: the web address under streaming assets.</summary>
    protected virtual string ResolveSourceFile() => bundleManager!.pathResolver.GetBundleSourceFile(bundleName!, true);

    /// <summary>The read routine: fetches the bytes, makes the engine bundle, then completes or fails.</summary>
    protected virtual IEnumerator LoadFromPackage()
    {
        if (state == LoadState.State_Error)
            yield break;
        using var request = WebRequest.Get(_assetBundleSourceFile!);
        yield return request.SendWebRequest();
        if (request.isNetworkError || request.isHttpError || request.downloadHandler.data is null)
        {
            Error();
            yield break;
        }
        yield return MakeBundle(request.downloadHandler.data);
    }

    /// <summary>Makes the engine bundle from <paramref name="bytes"/> across frames and completes; bytes that are no bundle complete with none.</summary>
    protected IEnumerator MakeBundle(byte[] bytes)
    {
        var create = AssetBundle.LoadFromMemoryAsync(bytes);
        yield return create;
        _bundle = create.assetBundle;
        Complete();
    }

    /// <summary>Reads the bytes with <paramref name="read"/>; any failure ends the load through <see cref="Error"/>, so nothing is left waiting.</summary>
    protected IEnumerator ReadAndMake(Func<string, byte[]> read)
    {
        if (state == LoadState.State_Error)
            yield break;
        byte[] bytes;
        try
        {
            bytes = read(_assetBundleSourceFile!);
        }
        catch (Exception e)
        {
            // A file the packs lack is a plain failure, which the manager reports; only a damaged read is logged here.
            if (e is not (FileNotFoundException or DirectoryNotFoundException))
                Debug.LogError("Read AB failed : " + _assetBundleSourceFile + " : " + e.Message);
            Error();
            yield break;
        }
        yield return MakeBundle(bytes);
    }

    public override void Complete()
    {
        if (bundleX is null)
        {
            state = LoadState.State_Complete;
            bundleX = bundleManager!.CreateBundleX(this, null, _bundle);
            bundleX.isReady = true;
            bundleX.onUnloaded = _onUnloaded ??= OnBundleUnloaded;
            if (depLoaders is not null)
            {
                foreach (var dep in depLoaders)
                {
                    if (_cycleDeps is not null && _cycleDeps.Contains(dep))
                        continue;
                    bundleX.AddDependency(dep.bundleX);
                }
            }
            _bundle = null;
        }
        base.Complete();
    }

    public override void Error()
    {
        _hasError = true;
        state = LoadState.State_Error;
        bundleX = null;
        base.Error();
    }

    private void OnBundleUnloaded(AssetBundleX record)
    {
        bundleX = null;
        state = LoadState.State_None;
        prority = 0;
    }
}

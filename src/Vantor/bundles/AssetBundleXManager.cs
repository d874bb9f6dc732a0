using System.Collections;
using System.Text;
using Platform;

namespace VantorLib.ABX;

/// <summary>
/// Loads resource bundles for the scripts: one loader per bundle, reads started in priority order
/// within a read budget, the table of loaded bundles, and a sweep every few seconds that unloads
/// what nothing uses any more. Lives on the persistent object "AssetRoot".
/// </summary>
/// <remarks>Main thread only: the per-frame work, the sweep timer, the routines and every callback run there.</remarks>
public partial class AssetBundleXManager : MSingleton<AssetBundleXManager>
{
    /// <summary>Progress listener of the current batch.</summary>
    public Action<AssetBundleXLoadProgress>? onProgress;

    public AssetBundleXPathReslover pathResolver = AssetBundleXPathReslover.Instance;

    private AssetBundleXLoadProgress _progress = new();
    private readonly AssetBundleXMetaDataReader _depMetaReader = new();
    private Action? _initCallBack;
    private int _requestRemain = AssetBundleXConfig.MAX_REQUSET;
    private readonly List<AssetBundleXLoader> _requestQueue = new();
    private readonly HashSet<AssetBundleXLoader> _currentLoadQueue = new();
    private readonly HashSet<AssetBundleXLoader> _nonCompleteLoaderSet = new();
    private readonly HashSet<AssetBundleXLoader> _thisTimeLoaderSet = new();
    private readonly Dictionary<string, AssetBundleX> _loadedAssetBundle = new();
    private readonly Dictionary<string, AssetBundleXLoader> _loaderCache = new();

    /// <summary>A load is under way.</summary>
    public bool isCurrentLoading;

    private Action? _refreshLangCacheCallBack;
    private bool _extractAllLang = true;

    protected override void Awake()
    {
        Instance = this;
        InvokeRepeating(nameof(CheckUnusedBundle), 0f, AssetBundleXConfig.CHECK_UNUSED_REPEATRATE);
    }

    protected override void OnDestroy() => RemoveAll();

    /// <summary>Start-up: reads the manifest, then runs <paramref name="callback"/> (at once when a base pack is mounted).</summary>
    public void Init(Action? callback)
    {
        _initCallBack = callback;
        if (!AssetBundleXConfig.AB_MODE)
        {
            InitComplete();
            return;
        }
        StartCoroutine(ReadManifest());
    }

    /// <summary>Adds the manifest in <paramref name="depStream"/> (when longer than 4 bytes), then calls <paramref name="callback"/>.</summary>
    public void Init(Stream? depStream, Action? callback)
    {
        if (depStream is not null && depStream.Length > 4)
        {
            try
            {
                _depMetaReader.Read(depStream);
            }
            catch (InvalidDataException e)
            {
                // Start-up goes on with what the table held.
                Debug.LogError("dep.all rejected: " + e.Message);
            }
        }
        else
        {
            depStream?.Dispose();
        }
        callback?.Invoke();
    }

    private IEnumerator ReadManifest()
    {
        var path = pathResolver.GetBundleSourceFile(pathResolver.DependFileName, true);
        if (BundlePacks.IsValid)
        {
            byte[]? bytes = null;
            try
            {
                bytes = BundlePacks.TryRead(path);
            }
            catch (Exception e)
            {
                // Pack bytes fail in more ways than I/O errors; start-up goes on with an empty manifest either way.
                Debug.LogError(string.Format("{0} load error! {1}", path, e.Message));
            }
            if (bytes is null)
                Debug.LogError(string.Format("{0} not exist!", path));
            else
                Init(new MemoryStream(bytes, false), null);
            InitComplete();
            yield break;
        }
        using var request = WebRequest.Get(path);
        yield return request.SendWebRequest();
        if (request.isNetworkError || request.isHttpError)
        {
            Debug.LogError(string.Format("{0} load error! {1}", path, request.error));
            Debug.LogError(string.Format("{0} not exist!", path));
        }
        else if (request.downloadHandler.data is { } data)
        {
            Init(new MemoryStream(data, false), null);
        }
        InitComplete();
    }

    /// <summary>Runs the start-up callback once.</summary>
    public void InitComplete()
    {
        var callback = _initCallBack;
        _initCallBack = null;
        callback?.Invoke();
    }

    public AssetBundleXLoader Load(string path, Action<AssetBundleX?>? handler) => Load(path, 0, handler);

    /// <summary>Requests a bundle; the loader starts on the next frame and calls <paramref name="handler"/> once with the record (null after a failure).</summary>
    public AssetBundleXLoader Load(string path, int prority, Action<AssetBundleX?>? handler)
    {
        ArgumentNullException.ThrowIfNull(path);
        var name = AssetBundleXConfig.AB_MODE ? BundleNames.FileNameOfAsset(path) : path;
        var loader = CreateLoader(name);
        if (prority != loader.prority)
            loader.prority = prority;
        loader.onComplete += handler;
        isCurrentLoading = true;
        _nonCompleteLoaderSet.Add(loader);
        _thisTimeLoaderSet.Add(loader);
        return loader;
    }

    /// <summary>The loaded record of a key (lower-cased, then named as a bundle file in bundle mode), or null.</summary>
    public AssetBundleX? GetBundleX(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        var name = key.ToLowerInvariant();
        if (AssetBundleXConfig.AB_MODE)
            name = BundleNames.FileName(name);
        return _loadedAssetBundle.GetValueOrDefault(name);
    }

    /// <summary>Unloads and forgets the record <see cref="GetBundleX"/> finds.</summary>
    public void RemoveBunlde(string key)
    {
        if (GetBundleX(key) is { } record)
            RemoveBundleX(record);
    }

    public bool Has(string path) => _depMetaReader.Contains(path);

    public string GetAssetBundleFullName(string name) => string.Empty;

    public string StandardizeName(string path) => BundleNames.Standardize(path);

    /// <summary>The manifest table.</summary>
    public AssetBundleXMetaDataReader depMetaReader => _depMetaReader;

    /// <summary>Stops every routine and unloads every bundle; the read budget and the loading state start afresh.</summary>
    public void RemoveAll()
    {
        StopAllCoroutines();
        _currentLoadQueue.Clear();
        _requestQueue.Clear();
        var records = ListPool<AssetBundleX>.Get();
        records.AddRange(_loadedAssetBundle.Values);
        _loadedAssetBundle.Clear();
        foreach (var record in records)
            record.Dispose();
        ListPool<AssetBundleX>.Release(records);
        _loaderCache.Clear();
        // The stopped reads never report back, so their budget and loading state would be lost for good.
        _nonCompleteLoaderSet.Clear();
        _thisTimeLoaderSet.Clear();
        _requestRemain = AssetBundleXConfig.MAX_REQUSET;
        isCurrentLoading = false;
    }

    /// <summary>The cached loader of a bundle file name; a name the manifest lacks gets a new failing loader each time.</summary>
    public AssetBundleXLoader CreateLoader(string abFileName)
    {
        if (_loaderCache.TryGetValue(abFileName, out var cached))
            return cached;
        AssetBundleXLoader loader;
        if (AssetBundleXConfig.AB_MODE)
        {
            var meta = _depMetaReader.GetAssetBundleMeta(abFileName);
            if (meta is null)
                return new MissAssetBundleXLoader { bundleManager = this, bundleName = abFileName };
            loader = CreateLoader();
            loader.bundleManager = this;
            loader.bundleMeta = meta;
            loader.bundleName = meta.bundleName;
        }
        else
        {
            loader = CreateLoader();
            loader.bundleManager = this;
            loader.bundleName = abFileName;
        }
        _loaderCache[abFileName] = loader;
        return loader;
    }

    /// <summary>A new loader of the kind this set-up reads with: from the packs when a base pack is mounted, else through the web request.</summary>
    public virtual AssetBundleXLoader CreateLoader() =>
        AssetBundleXConfig.AB_MODE && BundlePacks.IsValid ? new KPFAssetBundleXLoader() : new MoblieAssetBundleLoader();

    /// <summary>A loader whose dependencies are done asks for its read.</summary>
    public void Enqueue(AssetBundleXLoader loader)
    {
        if (_requestRemain < 0)
            _requestRemain = 0;
        _requestQueue.Add(loader);
    }

    /// <summary>Starts the read of a loader that is not complete, taking 1 from the budget.</summary>
    public void LoadBundle(AssetBundleXLoader loader)
    {
        if (loader.isComplete)
            return;
        loader.LoadBundle();
        _requestRemain--;
    }

    /// <summary>Enters a record for the loader's bundle in the table (replacing) and returns it.</summary>
    public AssetBundleX CreateBundleX(AssetBundleXLoader loader, AssetBundleX? record, AssetBundle? bundle)
    {
        record ??= new AssetBundleX();
        record.bundleName = loader.bundleName?.ToLowerInvariant();
        record.bundle = bundle;
        record.metaData = loader.bundleMeta;
        if (record.bundleName is not null)
            _loadedAssetBundle[record.bundleName] = record;
        return record;
    }

    public void RemoveBundleX(AssetBundleX record)
    {
        record.Dispose();
        if (record.bundleName is not null)
            _loadedAssetBundle.Remove(record.bundleName);
    }

    public void LoadError(AssetBundleXLoader loader)
    {
        Debug.LogWarning("Cant load AB : " + loader.bundleName);
        LoadComplete(loader);
    }

    /// <summary>Counts a finished loader: budget back, progress reported, and the ready times stamped once loading is idle.</summary>
    public void LoadComplete(AssetBundleXLoader loader)
    {
        _requestRemain++;
        _currentLoadQueue.Remove(loader);
        if (onProgress is not null)
        {
            _progress.loader = loader;
            _progress.complete = _progress.total - _currentLoadQueue.Count;
            onProgress(_progress);
        }
        if (_currentLoadQueue.Count != 0 || _nonCompleteLoaderSet.Count != 0)
            return;
        isCurrentLoading = false;
        var now = Time.unscaledTime;
        foreach (var l in _thisTimeLoaderSet)
        {
            if (l.bundleX is { isReady: true } record)
                record._readyTime = now;
        }
        _thisTimeLoaderSet.Clear();
    }

    protected override void Update()
    {
        if (!isCurrentLoading)
            return;
        if (_nonCompleteLoaderSet.Count > 0)
        {
            var batch = ListPool<AssetBundleXLoader>.Get();
            batch.AddRange(_nonCompleteLoaderSet);
            _nonCompleteLoaderSet.Clear();
            foreach (var loader in batch)
                _currentLoadQueue.Add(loader);
            _progress = new AssetBundleXLoadProgress { total = _currentLoadQueue.Count };
            foreach (var loader in batch)
                loader.Start();
            ListPool<AssetBundleXLoader>.Release(batch);
        }
        if (_requestRemain > 0 && _requestQueue.Count > 0)
        {
            _requestQueue.Sort();
            // A read that fails at once can queue its dependents or clear the queue; take from the front each time.
            while (_requestRemain > 0 && _requestQueue.Count > 0)
            {
                var loader = _requestQueue[0];
                _requestQueue.RemoveAt(0);
                LoadBundle(loader);
            }
        }
    }
}

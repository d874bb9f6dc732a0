using Platform;

namespace VantorLib.ABX;

/// <summary>
/// A loaded resource bundle, handed to the load callbacks. It stays loaded while it is retained,
/// while an owner object registered with it lives, and for its minimum life after loading went idle.
/// </summary>
/// <remarks>Main thread only. Owners are held weakly, so they never need to be released by hand.</remarks>
public class AssetBundleX
{
    /// <summary>Called at the end of <see cref="Dispose"/>; the loader sets it.</summary>
    public Action<AssetBundleX>? onUnloaded;

    /// <summary>The lower-cased bundle file name: the key in the manager's table.</summary>
    public string? bundleName;

    public AssetBundleXMetaData? metaData;

    /// <summary>The engine bundle, or null once unloaded (or when the bytes were no bundle).</summary>
    public AssetBundle? bundle;

    /// <summary>Seconds on the unscaled clock the bundle stays after its ready time.</summary>
    public float minLifeTime = 5f;

    internal float _readyTime;

    private EngineObject? _mainObject;
    private HashSet<AssetBundleX>? _deps = HashSetPool<AssetBundleX>.Get();
    private List<WeakReference<EngineObject>>? _references = ListPool<WeakReference<EngineObject>>.Get();
    private bool _disposed;

    public bool isReady { get; set; }

    /// <summary>Retains by dependents and scripts; it may go below 0.</summary>
    public int refCount { get; private set; }

    /// <summary>The records this one retains.</summary>
    public IReadOnlyCollection<AssetBundleX> deps => (IReadOnlyCollection<AssetBundleX>?)_deps ?? [];

    public void Retain() => refCount++;

    public void Release() => refCount--;

    /// <summary>Registers a live owner (held weakly); an owner already registered is not added again.</summary>
    /// <exception cref="ArgumentException">"owner can not be null!" for no owner or a destroyed one.</exception>
    public void Retain(EngineObject? owner)
    {
        if (owner is null || !owner.IsAlive)
            throw new ArgumentException("owner can not be null!");
        var references = _references ??= ListPool<WeakReference<EngineObject>>.Get();
        foreach (var r in references)
        {
            if (r.TryGetTarget(out var target) && ReferenceEquals(target, owner))
                return;
        }
        references.Add(new WeakReference<EngineObject>(owner));
    }

    /// <summary>Removes the first registration of that very owner.</summary>
    public void Release(EngineObject? owner)
    {
        if (_references is null)
            return;
        for (var i = 0; i < _references.Count; i++)
        {
            if (_references[i].TryGetTarget(out var target) && ReferenceEquals(target, owner))
            {
                _references.RemoveAt(i);
                return;
            }
        }
    }

    /// <summary>Retains <paramref name="dependency"/> once, for as long as this record lives.</summary>
    public void AddDependency(AssetBundleX? dependency)
    {
        if (dependency is null || _deps is null || !_deps.Add(dependency))
            return;
        dependency.refCount++;
    }

    /// <summary>Restarts the minimum life.</summary>
    public void ResetLifeTime()
    {
        if (isReady)
            _readyTime = Time.unscaledTime;
    }

    /// <summary>The main asset: the bundle's first asset, loaded on first use. A <c>Root</c> bundle then gives up its engine bundle.</summary>
    public virtual EngineObject? mainObject
    {
        get
        {
            if ((_mainObject is not null && _mainObject.IsAlive) || !isReady)
                return _mainObject;
            if (bundle is null || !bundle.IsAlive)
                return _mainObject;
            var names = bundle.GetAllAssetNames();
            if (names.Length == 0)
                return _mainObject;
            _mainObject = bundle.LoadAsset(names[0]);
            if (metaData?.compositeType == AssetBundleXExportType.Root)
                UnloadBundle();
            return _mainObject;
        }
    }

    public virtual GameObject? Instantiate() => Instantiate(true);

    /// <summary>
    /// Clones the main object when it is a scene object: the template takes the active state
    /// <paramref name="enable"/> (and keeps it), the clone gets the template's name and becomes an owner.
    /// </summary>
    public virtual GameObject? Instantiate(bool enable)
    {
        if (mainObject is not GameObject template)
            return null;
        template.SetActive(enable);
        var clone = EngineObject.Instantiate(template);
        clone.name = template.name;
        Retain(clone);
        return clone;
    }

    /// <summary>Registers <paramref name="user"/> as an owner, then gives the main object.</summary>
    public EngineObject? Rquire(EngineObject? user)
    {
        Retain(user);
        return mainObject;
    }

    /// <summary>The named asset of type <typeparamref name="T"/> while the bundle is loaded; retains the user when one came back.</summary>
    public T? LoadAsset<T>(EngineObject user, string assetName) where T : EngineObject
    {
        if (bundle is null || !bundle.IsAlive)
            return null;
        var asset = bundle.LoadAsset<T>(assetName);
        if (asset is not null)
            Retain(user);
        return asset;
    }

    /// <summary>The main object when it is a live <typeparamref name="T"/>, after retaining the user; otherwise null.</summary>
    public T? Require<T>(EngineObject user) where T : EngineObject
    {
        if (mainObject is T main && main.IsAlive)
        {
            Retain(user);
            return main;
        }
        return null;
    }

    /// <summary>Whether nothing holds the record any more: ready, not retained, no live owner, past its minimum life.</summary>
    public bool isUnused
    {
        get
        {
            if (!isReady || refCount > 0)
                return false;
            if (_references is not null)
            {
                _references.RemoveAll(static r => !r.TryGetTarget(out var owner) || !owner.IsAlive);
                if (_references.Count > 0)
                    return false;
            }
            // Equal is still in use.
            return Time.unscaledTime - _readyTime > minLifeTime;
        }
    }

    /// <summary>Unloads the engine bundle; objects already made from it stay.</summary>
    public void UnloadBundle()
    {
        if (bundle is not null && bundle.IsAlive)
        {
            if (AssetBundleXConfig.enableLog)
                Debug.Log("Unload : " + (metaData?.compositeType.ToString() ?? "0") + " >> " + metaData?.debugName);
            bundle.Unload(false);
        }
        bundle = null;
    }

    /// <summary>Unloads, releases the dependencies once and resets the loader; later calls do nothing.</summary>
    public virtual void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        UnloadBundle();
        if (_deps is not null)
        {
            foreach (var dep in _deps)
                dep.refCount--;
            HashSetPool<AssetBundleX>.Release(_deps);
            _deps = null;
        }
        if (_references is not null)
        {
            ListPool<WeakReference<EngineObject>>.Release(_references);
            _references = null;
        }
        onUnloaded?.Invoke(this);
    }
}

namespace VantorLib.ABX;

/// <summary>
/// Takes one bundle from requested to loaded. The base does no reading; its kinds start their
/// dependencies, wait for the manager's read budget and read the bytes. Loaders order by higher
/// <see cref="prority"/> first, then by lower <see cref="id"/> (the older first).
/// </summary>
/// <remarks>Main thread only.</remarks>
public class AssetBundleXLoader : IComparable<AssetBundleXLoader>
{
    private static int idCounter;

    /// <summary>The handlers waiting for this loader; each firing calls and removes them.</summary>
    public Action<AssetBundleX?>? onComplete;

    /// <summary>The bundle file name.</summary>
    public string? bundleName;

    public AssetBundleXMetaData? bundleMeta;

    /// <summary>The record while the bundle is loaded.</summary>
    public AssetBundleX? bundleX;

    public AssetBundleXManager? bundleManager;

    public LoadState state;

    /// <summary>One loader per dependency, made on the first start and kept.</summary>
    public AssetBundleXLoader[]? depLoaders;

    private int _prority;

    public AssetBundleXLoader()
    {
        id = idCounter++;
    }

    /// <summary>Creation number; older loaders have lower ids.</summary>
    public int id { get; }

    /// <summary>Setting a different value spreads a higher priority to the dependency loaders.</summary>
    public int prority
    {
        get => _prority;
        set
        {
            if (_prority == value)
                return;
            _prority = value;
            RefreshPrority();
        }
    }

    public virtual bool isComplete => state is LoadState.State_Error or LoadState.State_Complete;

    public virtual int CompareTo(AssetBundleXLoader? other)
    {
        if (other is null)
            return -1;
        if (_prority != other._prority)
            return other._prority.CompareTo(_prority);
        return id.CompareTo(other.id);
    }

    public virtual void Start()
    {
    }

    public virtual void LoadBundle()
    {
    }

    /// <summary>Calls the waiting handlers with <see cref="bundleX"/>; handlers added meanwhile wait for the next firing.</summary>
    public void FireEvent()
    {
        var handlers = onComplete;
        if (handlers is null)
            return;
        onComplete = null;
        handlers(bundleX);
    }

    public virtual void Complete()
    {
        FireEvent();
        bundleManager?.LoadComplete(this);
    }

    public virtual void Error()
    {
        FireEvent();
        bundleManager?.LoadError(this);
    }

    /// <summary>Raises every dependency loader below this priority to it, and theirs in turn.</summary>
    public void RefreshPrority()
    {
        if (depLoaders is null)
            return;
        foreach (var dep in depLoaders)
        {
            // Priorities only rise here, so a dependency cycle stops once it has the value.
            if (dep._prority < _prority)
            {
                dep._prority = _prority;
                dep.RefreshPrority();
            }
        }
    }
}

namespace morvel.util;

/// <summary>
/// A node of a close tree: closing a resource closes its subtree once, children before parents.
/// </summary>
/// <remarks>
/// A resource's lock covers the whole close of its subtree; locks are taken parent before child.
/// </remarks>
public sealed class Resource
{
    private readonly object _lock = new();
    private readonly Resource? _parent;
    private readonly HashSet<Resource> _children = new();

    // Open exactly while a cleanup is held.
    private Action? _cleanup;

    private Resource(Resource? parent, Action cleanup)
    {
        _parent = parent;
        _cleanup = cleanup;
    }

    internal bool isOpen
    {
        get
        {
            lock (_lock)
                return _cleanup is not null;
        }
    }

    /// <summary>A root: no parent and a cleanup that does nothing.</summary>
    public static Resource createRoot() => new(null, static () => { });

    /// <summary>A child of <paramref name="parent"/> that runs <paramref name="cleanup"/> when closed.</summary>
    /// <exception cref="InvalidOperationException">The parent is closed.</exception>
    public static Resource create(Resource parent, Action cleanup)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(cleanup);
        var child = new Resource(parent, cleanup);
        lock (parent._lock)
        {
            if (parent._cleanup is null)
                throw new InvalidOperationException();
            parent._children.Add(child);
        }
        return child;
    }

    /// <summary>Closes this resource and its subtree; a resource already closed, also through its parent, stays as it is.</summary>
    /// <remarks>A cleanup that throws leaves its resource open with its children closed; the exception reaches the caller.</remarks>
    public void close()
    {
        if (_parent is null)
        {
            CloseTree();
            return;
        }
        lock (_parent._lock)
        {
            if (_parent._children.Remove(this))
                CloseTree();
        }
    }

    private void CloseTree()
    {
        lock (_lock)
        {
            if (_cleanup is null)
                return;
            // Walk copies: a cleanup may close a sibling or add a child to this resource meanwhile.
            while (_children.Count > 0)
            {
                var children = _children.ToArray();
                foreach (var child in children)
                    child.CloseTree();
                _children.ExceptWith(children);
            }
            _cleanup();
            _cleanup = null;
        }
    }
}

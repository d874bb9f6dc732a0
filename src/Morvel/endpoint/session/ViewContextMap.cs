using morvel.endpoint.providerendpoint;

namespace morvel.endpoint;

/// <summary>A session's view contexts by provider id, each provider's in the order they were put.</summary>
/// <remarks>Filled and read on the session's executor only.</remarks>
public sealed class ViewContextMap
{
    private readonly Dictionary<int, List<AbstractViewContext>> _map = new();

    public void put(int pvid, AbstractViewContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (!_map.TryGetValue(pvid, out var list))
            _map.Add(pvid, list = new List<AbstractViewContext>(1));
        list.Add(context);
    }

    /// <summary>The first context of the provider whose kind is <paramref name="kind"/>, or none.</summary>
    public AbstractViewContext? get(int pvid, ViewContextKind kind)
    {
        if (_map.TryGetValue(pvid, out var list))
        {
            foreach (var c in list)
            {
                if (c.getKind() == kind)
                    return c;
            }
        }
        return null;
    }

    /// <summary>Hands the message to every context of its provider, in registration order.</summary>
    public void onSyncViewToClients(SyncViewToClients p)
    {
        if (_map.TryGetValue(p.providerid, out var list))
        {
            foreach (var c in list)
                c.onSyncViewToClients(p);
        }
    }

    /// <summary>Clears every context, ignoring a context's failure, then forgets them.</summary>
    public void clear()
    {
        foreach (var list in _map.Values)
        {
            foreach (var c in list)
            {
                try
                {
                    c.clear();
                }
                catch (Exception)
                {
                    // The session is ending; one context's failure must not keep the others.
                }
            }
        }
        _map.Clear();
    }
}

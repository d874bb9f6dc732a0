namespace morvel.endpoint;

public abstract partial class View
{
    private static readonly Action s_unregisterNothing = static () => { };

    // One array per variable name, replaced on every change: a notification walks the array it started with,
    // so listeners added or removed meanwhile count from the next one, and nothing is copied per notification.
    private readonly Dictionary<string, ViewChangedListener[]> listeners = new(StringComparer.Ordinal);

    /// <summary>Registers the listener for every variable of the view.</summary>
    /// <returns>An action that removes the last registration of the listener from every variable.</returns>
    public Action registerListener(ViewChangedListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        lock (viewLock)
        {
            foreach (var name in getFieldNames())
                Append(name, listener);
        }
        return () =>
        {
            lock (viewLock)
            {
                foreach (var name in getFieldNames())
                    RemoveLast(name, listener);
            }
        };
    }

    /// <summary>Registers the listener for one variable; a name the class lacks registers nothing.</summary>
    /// <returns>An action that removes this registration; for an unknown name, one that does nothing.</returns>
    public Action registerListener(string fieldname, ViewChangedListener listener)
    {
        ArgumentNullException.ThrowIfNull(fieldname);
        ArgumentNullException.ThrowIfNull(listener);
        lock (viewLock)
        {
            if (!getFieldNames().Contains(fieldname))
                return s_unregisterNothing;
            Append(fieldname, listener);
        }
        return () =>
        {
            lock (viewLock)
                RemoveLast(fieldname, listener);
        };
    }

    /// <summary>Tells the variable's listeners, in registration order, of a change.</summary>
    /// <remarks>The caller holds the view's lock. A listener's failure propagates and ends the notification.</remarks>
    protected void onViewChanged(long sessionid, string fieldname, object? value, ViewChangedType type) =>
        onViewChanged<object?>(sessionid, fieldname, value, type);

    /// <summary>As the untyped form; the value is boxed only when someone listens.</summary>
    protected void onViewChanged<T>(long sessionid, string fieldname, T value, ViewChangedType type)
    {
        if (!listeners.TryGetValue(fieldname, out var list) || list.Length == 0)
            return;
        var e = new ViewChangedEvent(this, sessionid, fieldname, value, type);
        foreach (var l in list)
            l(e);
    }

    private void Append(string name, ViewChangedListener listener)
    {
        if (!listeners.TryGetValue(name, out var list))
        {
            listeners.Add(name, [listener]);
            return;
        }
        var longer = new ViewChangedListener[list.Length + 1];
        list.CopyTo(longer, 0);
        longer[^1] = listener;
        listeners[name] = longer;
    }

    private void RemoveLast(string name, ViewChangedListener listener)
    {
        if (!listeners.TryGetValue(name, out var list))
            return;
        int at = Array.LastIndexOf(list, listener);
        if (at < 0)
            return;
        var shorter = new ViewChangedListener[list.Length - 1];
        Array.Copy(list, 0, shorter, 0, at);
        Array.Copy(list, at + 1, shorter, at, list.Length - at - 1);
        listeners[name] = shorter;
    }
}

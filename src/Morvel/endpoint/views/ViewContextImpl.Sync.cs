using morvel.endpoint.providerendpoint;
using morvel.providerendpoint;

namespace morvel.endpoint;

public sealed partial class ViewContextImpl
{
    // An index byte with this bit deletes a variable; opening and attaching skip such member records, since a
    // view that is just being filled holds nothing to delete.
    private const byte DeletedIndexBit = 0x80;

    /// <summary>Applies one view-data message by its sync type; unknown types and keys that are not open are ignored.</summary>
    /// <exception cref="InvalidOperationException">View data for a class the provider lacks.</exception>
    /// <exception cref="InvalidCastException">A temporary view opened for a class that is not temporary.</exception>
    /// <remarks>A failure of a view or listener ends the message; the records already applied stay.</remarks>
    public void onSyncViewToClients(SyncViewToClients p)
    {
        ArgumentNullException.ThrowIfNull(p);
        switch (p.synctype)
        {
            case SyncViewToClients.DT_VIEW_DATA:
                ViewData(p);
                break;
            case SyncViewToClients.DT_TEMPORARY_INIT_DATA:
                TemporaryInit(p);
                break;
            case SyncViewToClients.DT_TEMPORARY_DATA:
                TemporaryData(p);
                break;
            case SyncViewToClients.DT_TEMPORARY_ATTACH:
                TemporaryAttach(p);
                break;
            case SyncViewToClients.DT_TEMPORARY_DETACH:
                TemporaryDetach(p);
                break;
            case SyncViewToClients.DT_TEMPORARY_CLOSE:
                TemporaryClose(p);
                break;
        }
    }

    /// <summary>Closes every temporary view, then every other view, and forgets them all.</summary>
    public void clear()
    {
        lock (_lock)
        {
            try
            {
                foreach (var v in tempviewmap.Values)
                    Close(v);
                foreach (var v in viewmap.Values)
                    Close(v);
            }
            finally
            {
                tempviewmap.Clear();
                viewmap.Clear();
            }
        }
    }

    private static void Close(View v)
    {
        lock (v.viewLock)
            v.doClose();
    }

    private void ViewData(SyncViewToClients p)
    {
        var v = getViewInstance(p.classindex);
        lock (v.viewLock)
            ApplyOwn(v, p.vardatas);
    }

    private void TemporaryInit(SyncViewToClients p)
    {
        var v = getTemporaryView(p.classindex, p.instanceindex);
        lock (v.viewLock)
        {
            var ids = new HashSet<long>();
            foreach (var m in p.members)
                ids.Add(m.sessionid);
            v.doOnOpen(ids);
            ApplyOwn(v, p.vardatas);
            ApplyMembers(v, p.members, skipDeleted: true);
        }
    }

    private void TemporaryData(SyncViewToClients p)
    {
        if (findTemporaryView(p.classindex, p.instanceindex) is not { } v)
            return;
        lock (v.viewLock)
        {
            ApplyOwn(v, p.vardatas);
            ApplyMembers(v, p.members, skipDeleted: false);
        }
    }

    private void TemporaryAttach(SyncViewToClients p)
    {
        if (p.members.Count == 0 || findTemporaryView(p.classindex, p.instanceindex) is not { } v)
            return;
        lock (v.viewLock)
        {
            v.doOnAttach(p.members[0].sessionid);
            ApplyMembers(v, p.members, skipDeleted: true);
        }
    }

    private void TemporaryDetach(SyncViewToClients p)
    {
        if (p.members.Count != 1 || findTemporaryView(p.classindex, p.instanceindex) is not { } v)
            return;
        var m = p.members[0];
        lock (v.viewLock)
            v.doDetach(m.sessionid, m.vardata.index);
    }

    private void TemporaryClose(SyncViewToClients p)
    {
        if (closeTemporaryView(p.classindex, p.instanceindex) is { } v)
            Close(v);
    }

    // The own session is asked for at the call: the records belong to the session as it is now.
    private void ApplyOwn(View v, List<ViewVariableData> records)
    {
        long own = netmanager.getSessionID();
        foreach (var r in records)
            v.doOnData(own, r.index, r.field, r.data, r.dataremoved);
    }

    private static void ApplyMembers(View v, List<ViewMemberData> members, bool skipDeleted)
    {
        foreach (var m in members)
        {
            var r = m.vardata;
            if (skipDeleted && (r.index & DeletedIndexBit) != 0)
                continue;
            v.doOnData(m.sessionid, r.index, r.field, r.data, r.dataremoved);
        }
    }
}

using System.Collections.Concurrent;
using System.Globalization;
using morvel.endpoint.providerendpoint;
using morvel.providerendpoint;

namespace morvel.peer;

public sealed partial class PeerSession
{
    private readonly object _viewsLock = new();
    private readonly Dictionary<(int, short), PeerView> _sessionViews = new();
    private readonly Dictionary<(int, short, int), PeerView> _temporaryViews = new();

    /// <summary>The view controls and texts the client sent to views of providers other than the script channel's.</summary>
    public BlockingCollection<SendControlToServer> controls { get; } = new();

    /// <summary>The session view of the provider's class, once data was sent for it.</summary>
    public PeerView? view(int providerid, short classindex)
    {
        lock (_viewsLock)
            return _sessionViews.GetValueOrDefault((providerid, classindex));
    }

    /// <summary>The open temporary view, or none.</summary>
    public PeerView? temporaryView(int providerid, short classindex, int instanceindex)
    {
        lock (_viewsLock)
            return _temporaryViews.GetValueOrDefault((providerid, classindex, instanceindex));
    }

    /// <summary>View data of a session view; the first makes the view.</summary>
    public void sendViewData(int providerid, short classindex, params ViewVariableData[] records)
    {
        PeerView v;
        lock (_viewsLock)
        {
            if (!_sessionViews.TryGetValue((providerid, classindex), out v!))
                _sessionViews.Add((providerid, classindex), v = new PeerView(providerid, classindex, null));
        }
        ApplyAndSend(v, SyncViewToClients.DT_VIEW_DATA, records, new());
    }

    /// <summary>Opens a temporary view (again) with its members and data.</summary>
    /// <exception cref="InvalidOperationException">The session has as many open temporary views as it may.</exception>
    public void openTemporaryView(int providerid, short classindex, int instanceindex, List<ViewMemberData> members, params ViewVariableData[] records)
    {
        PeerView v;
        lock (_viewsLock)
        {
            var key = (providerid, classindex, instanceindex);
            if (!_temporaryViews.TryGetValue(key, out v!))
            {
                if (_temporaryViews.Count >= _options.maxTemporaryViews)
                    throw new InvalidOperationException("the session has " + _temporaryViews.Count.ToString(CultureInfo.InvariantCulture) + " open temporary views already");
                _temporaryViews.Add(key, v = new PeerView(providerid, classindex, instanceindex));
            }
        }
        v.setMembers(members.Select(m => m.sessionid), replace: true);
        ApplyAndSend(v, SyncViewToClients.DT_TEMPORARY_INIT_DATA, records, members);
    }

    /// <summary>Data of an open temporary view: its own records and members' records.</summary>
    public void sendTemporaryData(int providerid, short classindex, int instanceindex, List<ViewMemberData> members, params ViewVariableData[] records) =>
        ApplyAndSend(Open(providerid, classindex, instanceindex), SyncViewToClients.DT_TEMPORARY_DATA, records, members);

    /// <summary>Members join an open temporary view, with their records.</summary>
    public void attachTemporaryView(int providerid, short classindex, int instanceindex, List<ViewMemberData> members)
    {
        var v = Open(providerid, classindex, instanceindex);
        v.setMembers(members.Select(m => m.sessionid), replace: false);
        ApplyAndSend(v, SyncViewToClients.DT_TEMPORARY_ATTACH, [], members);
    }

    /// <summary>A member leaves an open temporary view; the reason travels as its record's index byte.</summary>
    public void detachTemporaryView(int providerid, short classindex, int instanceindex, long member, byte reason)
    {
        var v = Open(providerid, classindex, instanceindex);
        v.removeMember(member);
        Send(v, SyncViewToClients.DT_TEMPORARY_DETACH, new(), [new ViewMemberData(member, new ViewVariableData(reason, 0, new(), new()))]);
    }

    /// <summary>Closes an open temporary view.</summary>
    public void closeTemporaryView(int providerid, short classindex, int instanceindex)
    {
        PeerView? v;
        lock (_viewsLock)
            _temporaryViews.Remove((providerid, classindex, instanceindex), out v);
        if (v is null)
            throw new InvalidOperationException("no open temporary view " + Key(providerid, classindex, instanceindex));
        Send(v, SyncViewToClients.DT_TEMPORARY_CLOSE, new(), new());
    }

    private PeerView Open(int providerid, short classindex, int instanceindex) =>
        temporaryView(providerid, classindex, instanceindex)
        ?? throw new InvalidOperationException("no open temporary view " + Key(providerid, classindex, instanceindex));

    private void ApplyAndSend(PeerView v, byte synctype, ViewVariableData[] records, List<ViewMemberData> members)
    {
        foreach (var r in records)
            v.apply(r);
        Send(v, synctype, records.ToList(), members);
    }

    private void Send(PeerView v, byte synctype, List<ViewVariableData> records, List<ViewMemberData> members) =>
        send(new SyncViewToClients(v.providerid, [sessionid], v.classindex, v.instanceindex ?? 0, synctype, records, members, ""));

    // A control or text to a view: kept when the session has that view, otherwise logged and dropped.
    private void OnControl(SendControlToServer c)
    {
        if (c.providerid == PeerOskry.ProviderId)
        {
            OnOskryControl(c);
            return;
        }
        bool known;
        lock (_viewsLock)
        {
            known = _temporaryViews.ContainsKey((c.providerid, c.classindex, c.instanceindex))
                || (c.instanceindex == 0 && _sessionViews.ContainsKey((c.providerid, c.classindex)));
        }
        if (!known)
        {
            _options.log?.Invoke("control " + c.controlindex.ToString(CultureInfo.InvariantCulture) + " for a view the session lacks: "
                + Key(c.providerid, c.classindex, c.instanceindex) + ", dropped");
            return;
        }
        // The hook first: whoever takes the control from the collection may count on the hook having run.
        _options.onControl?.Invoke(this, c);
        controls.TryAdd(c);
    }

    private static string Key(int providerid, short classindex, int instanceindex) =>
        string.Create(CultureInfo.InvariantCulture, $"provider {providerid} class {classindex} instance {instanceindex}");
}

namespace morvel.peer;

/// <summary>One view the peer shows a session: its key, its members and its variables' current bytes by index.</summary>
/// <remarks>Read under the owning session's view lock or through the copies it hands out.</remarks>
public sealed class PeerView
{
    private readonly Dictionary<byte, byte[]> _values = new();
    private readonly HashSet<long> _members = new();

    internal PeerView(int providerid, short classindex, int? instanceindex)
    {
        this.providerid = providerid;
        this.classindex = classindex;
        this.instanceindex = instanceindex;
    }

    public int providerid { get; }

    public short classindex { get; }

    /// <summary>The instance of a temporary view; none for a session view.</summary>
    public int? instanceindex { get; }

    /// <summary>The variable's current whole value, or none.</summary>
    public byte[]? value(byte index)
    {
        lock (_values)
            return _values.TryGetValue(index, out var v) ? v.ToArray() : null;
    }

    /// <summary>The member sessions of a temporary view.</summary>
    public long[] members
    {
        get
        {
            lock (_values)
                return _members.Order().ToArray();
        }
    }

    internal void apply(morvel.providerendpoint.ViewVariableData r)
    {
        lock (_values)
        {
            if ((r.index & ViewRecords.Deleted) != 0)
                _values.Remove((byte)(r.index & 0x7F));
            else if ((r.field & ViewRecords.WholeValue) != 0 && r.data.size() != 0)
                _values[r.index] = r.data.getBytes();
        }
    }

    internal void setMembers(IEnumerable<long> ids, bool replace)
    {
        lock (_values)
        {
            if (replace)
                _members.Clear();
            _members.UnionWith(ids);
        }
    }

    internal void removeMember(long id)
    {
        lock (_values)
            _members.Remove(id);
    }
}

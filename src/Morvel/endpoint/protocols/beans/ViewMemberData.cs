using morvel.codec;
using morvel.util;

namespace morvel.providerendpoint;

/// <summary>A member variable record of a temporary view: the member's session and its record.</summary>
public class ViewMemberData : Marshal
{
    public long sessionid;

    public ViewVariableData vardata;

    /// <summary>Session 0 and a new empty record.</summary>
    public ViewMemberData()
    {
        vardata = new ViewVariableData();
    }

    /// <summary>Every field in wire order; the values are stored as given, not copied.</summary>
    public ViewMemberData(long sessionid, ViewVariableData vardata)
    {
        this.sessionid = sessionid;
        this.vardata = vardata;
    }

    /// <inheritdoc/>
    public OctetsStream marshal(OctetsStream os) => os.marshal(sessionid).marshal(vardata);

    /// <inheritdoc/>
    public OctetsStream unmarshal(OctetsStream os)
    {
        sessionid = os.unmarshal_long();
        return os.unmarshal(vardata);
    }

    /// <summary>Equal to a bean of exactly this class with equal fields.</summary>
    public override bool Equals(object? obj)
    {
        if (ReferenceEquals(this, obj))
            return true;
        return Beans.sameClass(this, obj, out ViewMemberData? o)
            && sessionid == o.sessionid
            && Utils.equals(vardata, o.vardata);
    }

    /// <summary>h = 32·h + field hash over the fields in order, from 0.</summary>
    public override int GetHashCode()
    {
        int h = 0;
        h = Beans.hash(h, Beans.hashOf(sessionid));
        h = Beans.hash(h, Beans.hashOf(vardata));
        return h;
    }
}

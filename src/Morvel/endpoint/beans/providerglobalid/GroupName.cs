using morvel.codec;
using morvel.util;

namespace morvel.providerglobalid;

/// <summary>A name within a group of the global name service.</summary>
public class GroupName : Marshal, IComparable<GroupName>
{
    /// <summary>The group.</summary>
    public string grp;

    /// <summary>The name within the group.</summary>
    public string name;

    /// <summary>Zero numbers, false flags, empty texts, data and maps.</summary>
    public GroupName()
    {
        grp = "";
        name = "";
    }

    /// <summary>Every field in wire order; the values are stored as given, not copied.</summary>
    public GroupName(string grp, string name)
    {
        this.grp = grp;
        this.name = name;
    }

    /// <inheritdoc/>
    public OctetsStream marshal(OctetsStream os)
    {
        os.marshal(grp);
        os.marshal(name);
        return os;
    }

    /// <inheritdoc/>
    public OctetsStream unmarshal(OctetsStream os)
    {
        grp = os.unmarshal_string();
        name = os.unmarshal_string();
        return os;
    }

    /// <summary>Equal to a bean of exactly this class with equal fields.</summary>
    public override bool Equals(object? obj)
    {
        if (ReferenceEquals(this, obj))
            return true;
        return Beans.sameClass(this, obj, out GroupName? o)
            && grp == o.grp
            && name == o.name;
    }

    /// <summary>h = 32·h + field hash over the fields in order, from 0.</summary>
    public override int GetHashCode()
    {
        int h = 0;
        h = Beans.hash(h, Beans.hashOf(grp));
        h = Beans.hash(h, Beans.hashOf(name));
        return h;
    }

    /// <summary>Field by field in wire order, the first difference deciding: −1, 0 or 1; any bean comes after none.</summary>
    public int CompareTo(GroupName? o)
    {
        if (ReferenceEquals(this, o))
            return 0;
        if (o is null)
            return 1;
        int c;
        if ((c = Beans.compare(grp, o.grp)) != 0)
            return c;
        return Beans.compare(name, o.name);
    }
}

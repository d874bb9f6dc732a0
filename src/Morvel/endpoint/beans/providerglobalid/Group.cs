using morvel.codec;
using morvel.util;

namespace morvel.providerglobalid;

/// <summary>A group of the global name service.</summary>
public class Group : Marshal, IComparable<Group>
{
    /// <summary>The group.</summary>
    public string grp;

    /// <summary>Zero numbers, false flags, empty texts, data and maps.</summary>
    public Group()
    {
        grp = "";
    }

    /// <summary>Every field in wire order; the values are stored as given, not copied.</summary>
    public Group(string grp)
    {
        this.grp = grp;
    }

    /// <inheritdoc/>
    public OctetsStream marshal(OctetsStream os)
    {
        os.marshal(grp);
        return os;
    }

    /// <inheritdoc/>
    public OctetsStream unmarshal(OctetsStream os)
    {
        grp = os.unmarshal_string();
        return os;
    }

    /// <summary>Equal to a bean of exactly this class with equal fields.</summary>
    public override bool Equals(object? obj)
    {
        if (ReferenceEquals(this, obj))
            return true;
        return Beans.sameClass(this, obj, out Group? o)
            && grp == o.grp;
    }

    /// <summary>h = 32·h + field hash over the fields in order, from 0.</summary>
    public override int GetHashCode()
    {
        int h = 0;
        h = Beans.hash(h, Beans.hashOf(grp));
        return h;
    }

    /// <summary>Field by field in wire order, the first difference deciding: −1, 0 or 1; any bean comes after none.</summary>
    public int CompareTo(Group? o)
    {
        if (ReferenceEquals(this, o))
            return 0;
        if (o is null)
            return 1;
        return Beans.compare(grp, o.grp);
    }
}

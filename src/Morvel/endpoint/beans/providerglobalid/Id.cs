using morvel.codec;
using morvel.util;

namespace morvel.providerglobalid;

/// <summary>An id of the global name service.</summary>
public class Id : Marshal, IComparable<Id>
{
    /// <summary>The id.</summary>
    public long val;

    /// <summary>Zero numbers, false flags, empty texts, data and maps.</summary>
    public Id()
    {
    }

    /// <summary>Every field in wire order; the values are stored as given, not copied.</summary>
    public Id(long val)
    {
        this.val = val;
    }

    /// <inheritdoc/>
    public OctetsStream marshal(OctetsStream os)
    {
        os.marshal(val);
        return os;
    }

    /// <inheritdoc/>
    public OctetsStream unmarshal(OctetsStream os)
    {
        val = os.unmarshal_long();
        return os;
    }

    /// <summary>Equal to a bean of exactly this class with equal fields.</summary>
    public override bool Equals(object? obj)
    {
        if (ReferenceEquals(this, obj))
            return true;
        return Beans.sameClass(this, obj, out Id? o)
            && val == o.val;
    }

    /// <summary>h = 32·h + field hash over the fields in order, from 0.</summary>
    public override int GetHashCode()
    {
        int h = 0;
        h = Beans.hash(h, Beans.hashOf(val));
        return h;
    }

    /// <summary>Field by field in wire order, the first difference deciding: −1, 0 or 1; any bean comes after none.</summary>
    public int CompareTo(Id? o)
    {
        if (ReferenceEquals(this, o))
            return 0;
        if (o is null)
            return 1;
        return Beans.compare(val, o.val);
    }
}

using morvel.codec;
using morvel.util;

namespace morvel.switcherprovider;

/// <summary>A probe value between switcher and provider.</summary>
public class ProbeValue : Marshal, IComparable<ProbeValue>
{
    /// <summary>The probe key.</summary>
    public long key;

    /// <summary>Zero numbers, false flags, empty texts, data and maps.</summary>
    public ProbeValue()
    {
    }

    /// <summary>Every field in wire order; the values are stored as given, not copied.</summary>
    public ProbeValue(long key)
    {
        this.key = key;
    }

    /// <inheritdoc/>
    public OctetsStream marshal(OctetsStream os)
    {
        os.marshal(key);
        return os;
    }

    /// <inheritdoc/>
    public OctetsStream unmarshal(OctetsStream os)
    {
        key = os.unmarshal_long();
        return os;
    }

    /// <summary>Equal to a bean of exactly this class with equal fields.</summary>
    public override bool Equals(object? obj)
    {
        if (ReferenceEquals(this, obj))
            return true;
        return Beans.sameClass(this, obj, out ProbeValue? o)
            && key == o.key;
    }

    /// <summary>h = 32·h + field hash over the fields in order, from 0.</summary>
    public override int GetHashCode()
    {
        int h = 0;
        h = Beans.hash(h, Beans.hashOf(key));
        return h;
    }

    /// <summary>Field by field in wire order, the first difference deciding: −1, 0 or 1; any bean comes after none.</summary>
    public int CompareTo(ProbeValue? o)
    {
        if (ReferenceEquals(this, o))
            return 0;
        if (o is null)
            return 1;
        return Beans.compare(key, o.key);
    }
}

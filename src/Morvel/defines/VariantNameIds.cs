using morvel.codec;
using morvel.util;

namespace morvel.defines;

/// <summary>A dotted name as name ids; the receiving side joins their texts with ".".</summary>
public class VariantNameIds : Marshal
{
    /// <summary>The name ids, outermost first.</summary>
    public List<int> ids;

    /// <summary>Zero numbers, false flags, empty data and collections.</summary>
    public VariantNameIds()
    {
        ids = new();
    }

    /// <summary>Every field in wire order; the values are stored as given, not copied.</summary>
    public VariantNameIds(List<int> ids)
    {
        this.ids = ids;
    }

    /// <inheritdoc/>
    public OctetsStream marshal(OctetsStream os)
    {
        Beans.marshal_Collection(os, ids);
        return os;
    }

    /// <inheritdoc/>
    public OctetsStream unmarshal(OctetsStream os)
    {
        Beans.unmarshal_Collection(os, ids);
        return os;
    }

    /// <summary>Equal to a bean of exactly this class with equal fields.</summary>
    public override bool Equals(object? obj)
    {
        if (ReferenceEquals(this, obj))
        {
            return true;
        }
        return Beans.sameClass(this, obj, out VariantNameIds? o)
            && Utils.equals(ids, o.ids);
    }

    /// <summary>h = 32·h + field hash over the fields in order, from 0.</summary>
    public override int GetHashCode()
    {
        int h = 0;
        h = Beans.hash(h, Utils.hashCode(ids));
        return h;
    }
}

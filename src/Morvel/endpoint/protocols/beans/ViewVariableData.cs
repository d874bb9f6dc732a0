using morvel.codec;
using morvel.util;

namespace morvel.providerendpoint;

/// <summary>One variable record of a view: which variable, its data and the data removed from it.</summary>
public class ViewVariableData : Marshal
{
    public byte index;

    public byte field;

    public Octets data;

    public Octets dataremoved;

    /// <summary>Zero numbers and empty data.</summary>
    public ViewVariableData()
    {
        data = new Octets();
        dataremoved = new Octets();
    }

    /// <summary>Every field in wire order; the values are stored as given, not copied.</summary>
    public ViewVariableData(byte index, byte field, Octets data, Octets dataremoved)
    {
        this.index = index;
        this.field = field;
        this.data = data;
        this.dataremoved = dataremoved;
    }

    /// <inheritdoc/>
    public OctetsStream marshal(OctetsStream os) => os.marshal(index).marshal(field).marshal(data).marshal(dataremoved);

    /// <inheritdoc/>
    public OctetsStream unmarshal(OctetsStream os)
    {
        index = os.unmarshal_byte();
        field = os.unmarshal_byte();
        data = os.unmarshal_Octets();
        dataremoved = os.unmarshal_Octets();
        return os;
    }

    /// <summary>Equal to a bean of exactly this class with equal fields.</summary>
    public override bool Equals(object? obj)
    {
        if (ReferenceEquals(this, obj))
            return true;
        return Beans.sameClass(this, obj, out ViewVariableData? o)
            && index == o.index
            && field == o.field
            && Utils.equals(data, o.data)
            && Utils.equals(dataremoved, o.dataremoved);
    }

    /// <summary>h = 32·h + field hash over the fields in order, from 0.</summary>
    public override int GetHashCode()
    {
        int h = 0;
        h = Beans.hash(h, Beans.hashOf(index));
        h = Beans.hash(h, Beans.hashOf(field));
        h = Beans.hash(h, Beans.hashOf(data));
        h = Beans.hash(h, Beans.hashOf(dataremoved));
        return h;
    }
}

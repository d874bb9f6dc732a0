using morvel.codec;
using morvel.util;

namespace morvel.providerglobalid;

/// <summary>A request to create, delete or test a global name.</summary>
public class NameRequest : Marshal, IComparable<NameRequest>
{
    public const int CREATE = 1;
    public const int DELETE = 2;
    public const int TEST = 3;

    /// <summary>The name; it reads itself in place.</summary>
    public GroupName gn;

    /// <summary>What to do: <see cref="CREATE"/>, <see cref="DELETE"/> or <see cref="TEST"/>.</summary>
    public int type;

    /// <summary>The request's serial number.</summary>
    public long serial;

    /// <summary>Zero numbers, false flags, empty texts, data and maps, and an empty name.</summary>
    public NameRequest()
    {
        gn = new GroupName();
    }

    /// <summary>Every field in wire order; the values are stored as given, not copied.</summary>
    public NameRequest(GroupName gn, int type, long serial)
    {
        this.gn = gn;
        this.type = type;
        this.serial = serial;
    }

    /// <inheritdoc/>
    public OctetsStream marshal(OctetsStream os)
    {
        os.marshal(gn);
        os.marshal(type);
        os.marshal(serial);
        return os;
    }

    /// <inheritdoc/>
    public OctetsStream unmarshal(OctetsStream os)
    {
        os.unmarshal(gn);
        type = os.unmarshal_int();
        serial = os.unmarshal_long();
        return os;
    }

    /// <summary>Equal to a bean of exactly this class with equal fields.</summary>
    public override bool Equals(object? obj)
    {
        if (ReferenceEquals(this, obj))
            return true;
        return Beans.sameClass(this, obj, out NameRequest? o)
            && Utils.equals(gn, o.gn)
            && type == o.type
            && serial == o.serial;
    }

    /// <summary>h = 32·h + field hash over the fields in order, from 0.</summary>
    public override int GetHashCode()
    {
        int h = 0;
        h = Beans.hash(h, Beans.hashOf(gn));
        h = Beans.hash(h, Beans.hashOf(type));
        h = Beans.hash(h, Beans.hashOf(serial));
        return h;
    }

    /// <summary>Field by field in wire order, the first difference deciding: −1, 0 or 1; any bean comes after none.</summary>
    public int CompareTo(NameRequest? o)
    {
        if (ReferenceEquals(this, o))
            return 0;
        if (o is null)
            return 1;
        int c;
        if ((c = gn.CompareTo(o.gn)) != 0)
            return c;
        if ((c = Beans.compare(type, o.type)) != 0)
            return c;
        return Beans.compare(serial, o.serial);
    }
}

using morvel.codec;
using morvel.util;

namespace morvel.providerglobalid;

/// <summary>The answer to a name request.</summary>
public class NameResponse : Marshal, IComparable<NameResponse>
{
    public const int OK = 0;
    public const int DUPLICATE = 1;
    public const int NOTEXISTS = 2;
    public const int REJECT = 3;
    public const int DEADLOCK = 4;

    /// <summary>The outcome: <see cref="OK"/> to <see cref="DEADLOCK"/>.</summary>
    public int status;

    /// <summary>The serial number of the request answered.</summary>
    public long serial;

    /// <summary>Zero numbers, false flags, empty texts, data and maps.</summary>
    public NameResponse()
    {
    }

    /// <summary>Every field in wire order; the values are stored as given, not copied.</summary>
    public NameResponse(int status, long serial)
    {
        this.status = status;
        this.serial = serial;
    }

    /// <inheritdoc/>
    public OctetsStream marshal(OctetsStream os)
    {
        os.marshal(status);
        os.marshal(serial);
        return os;
    }

    /// <inheritdoc/>
    public OctetsStream unmarshal(OctetsStream os)
    {
        status = os.unmarshal_int();
        serial = os.unmarshal_long();
        return os;
    }

    /// <summary>Equal to a bean of exactly this class with equal fields.</summary>
    public override bool Equals(object? obj)
    {
        if (ReferenceEquals(this, obj))
            return true;
        return Beans.sameClass(this, obj, out NameResponse? o)
            && status == o.status
            && serial == o.serial;
    }

    /// <summary>h = 32·h + field hash over the fields in order, from 0.</summary>
    public override int GetHashCode()
    {
        int h = 0;
        h = Beans.hash(h, Beans.hashOf(status));
        h = Beans.hash(h, Beans.hashOf(serial));
        return h;
    }

    /// <summary>Field by field in wire order, the first difference deciding: −1, 0 or 1; any bean comes after none.</summary>
    public int CompareTo(NameResponse? o)
    {
        if (ReferenceEquals(this, o))
            return 0;
        if (o is null)
            return 1;
        int c;
        if ((c = Beans.compare(status, o.status)) != 0)
            return c;
        return Beans.compare(serial, o.serial);
    }
}

using morvel.codec;
using morvel.util;

namespace morvel.providerglobalid;

/// <summary>The end of a name transaction: commit or roll back.</summary>
public class NamesEndorse : Marshal, IComparable<NamesEndorse>
{
    public const int COMMIT = 1;
    public const int ROLLBACK = 2;

    /// <summary><see cref="COMMIT"/> or <see cref="ROLLBACK"/>.</summary>
    public int type;

    /// <summary>The transaction.</summary>
    public int tid;

    /// <summary>Zero numbers, false flags, empty texts, data and maps.</summary>
    public NamesEndorse()
    {
    }

    /// <summary>Every field in wire order; the values are stored as given, not copied.</summary>
    public NamesEndorse(int type, int tid)
    {
        this.type = type;
        this.tid = tid;
    }

    /// <inheritdoc/>
    public OctetsStream marshal(OctetsStream os)
    {
        os.marshal(type);
        os.marshal(tid);
        return os;
    }

    /// <inheritdoc/>
    public OctetsStream unmarshal(OctetsStream os)
    {
        type = os.unmarshal_int();
        tid = os.unmarshal_int();
        return os;
    }

    /// <summary>Equal to a bean of exactly this class with equal fields.</summary>
    public override bool Equals(object? obj)
    {
        if (ReferenceEquals(this, obj))
            return true;
        return Beans.sameClass(this, obj, out NamesEndorse? o)
            && type == o.type
            && tid == o.tid;
    }

    /// <summary>h = 32·h + field hash over the fields in order, from 0.</summary>
    public override int GetHashCode()
    {
        int h = 0;
        h = Beans.hash(h, Beans.hashOf(type));
        h = Beans.hash(h, Beans.hashOf(tid));
        return h;
    }

    /// <summary>Field by field in wire order, the first difference deciding: −1, 0 or 1; any bean comes after none.</summary>
    public int CompareTo(NamesEndorse? o)
    {
        if (ReferenceEquals(this, o))
            return 0;
        if (o is null)
            return 1;
        int c;
        if ((c = Beans.compare(type, o.type)) != 0)
            return c;
        return Beans.compare(tid, o.tid);
    }
}

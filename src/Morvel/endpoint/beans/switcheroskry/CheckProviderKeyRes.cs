using morvel.codec;
using morvel.util;

namespace morvel.switcheroskry;

/// <summary>The answer to a provider key check.</summary>
public class CheckProviderKeyRes : Marshal, IComparable<CheckProviderKeyRes>
{
    /// <summary>The error; 0 when the key passed.</summary>
    public int error;

    /// <summary>The least delay before the settings are published.</summary>
    public long jsonPublishDelayMin;

    /// <summary>Zero numbers, false flags, empty texts, data and maps.</summary>
    public CheckProviderKeyRes()
    {
    }

    /// <summary>Every field in wire order; the values are stored as given, not copied.</summary>
    public CheckProviderKeyRes(int error, long jsonPublishDelayMin)
    {
        this.error = error;
        this.jsonPublishDelayMin = jsonPublishDelayMin;
    }

    /// <inheritdoc/>
    public OctetsStream marshal(OctetsStream os)
    {
        os.marshal(error);
        os.marshal(jsonPublishDelayMin);
        return os;
    }

    /// <inheritdoc/>
    public OctetsStream unmarshal(OctetsStream os)
    {
        error = os.unmarshal_int();
        jsonPublishDelayMin = os.unmarshal_long();
        return os;
    }

    /// <summary>Equal to a bean of exactly this class with equal fields.</summary>
    public override bool Equals(object? obj)
    {
        if (ReferenceEquals(this, obj))
            return true;
        return Beans.sameClass(this, obj, out CheckProviderKeyRes? o)
            && error == o.error
            && jsonPublishDelayMin == o.jsonPublishDelayMin;
    }

    /// <summary>h = 32·h + field hash over the fields in order, from 0.</summary>
    public override int GetHashCode()
    {
        int h = 0;
        h = Beans.hash(h, Beans.hashOf(error));
        h = Beans.hash(h, Beans.hashOf(jsonPublishDelayMin));
        return h;
    }

    /// <summary>Field by field in wire order, the first difference deciding: −1, 0 or 1; any bean comes after none.</summary>
    public int CompareTo(CheckProviderKeyRes? o)
    {
        if (ReferenceEquals(this, o))
            return 0;
        if (o is null)
            return 1;
        int c;
        if ((c = Beans.compare(error, o.error)) != 0)
            return c;
        return Beans.compare(jsonPublishDelayMin, o.jsonPublishDelayMin);
    }
}

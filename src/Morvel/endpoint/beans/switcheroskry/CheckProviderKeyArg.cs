using morvel.codec;
using morvel.util;

namespace morvel.switcheroskry;

/// <summary>A provider's key, for the authentication service to check.</summary>
public class CheckProviderKeyArg : Marshal, IComparable<CheckProviderKeyArg>
{
    /// <summary>The provider.</summary>
    public int pvid;

    /// <summary>The provider's key.</summary>
    public string pvkey;

    /// <summary>Whether the provider supports payment.</summary>
    public bool paySupported;

    /// <summary>The provider's settings as JSON text.</summary>
    public string json;

    /// <summary>Zero numbers, false flags, empty texts, data and maps.</summary>
    public CheckProviderKeyArg()
    {
        pvkey = "";
        json = "";
    }

    /// <summary>Every field in wire order; the values are stored as given, not copied.</summary>
    public CheckProviderKeyArg(int pvid, string pvkey, bool paySupported, string json)
    {
        this.pvid = pvid;
        this.pvkey = pvkey;
        this.paySupported = paySupported;
        this.json = json;
    }

    /// <inheritdoc/>
    public OctetsStream marshal(OctetsStream os)
    {
        os.marshal(pvid);
        os.marshal(pvkey);
        os.marshal(paySupported);
        os.marshal(json);
        return os;
    }

    /// <inheritdoc/>
    public OctetsStream unmarshal(OctetsStream os)
    {
        pvid = os.unmarshal_int();
        pvkey = os.unmarshal_string();
        paySupported = os.unmarshal_bool();
        json = os.unmarshal_string();
        return os;
    }

    /// <summary>Equal to a bean of exactly this class with equal fields.</summary>
    public override bool Equals(object? obj)
    {
        if (ReferenceEquals(this, obj))
            return true;
        return Beans.sameClass(this, obj, out CheckProviderKeyArg? o)
            && pvid == o.pvid
            && pvkey == o.pvkey
            && paySupported == o.paySupported
            && json == o.json;
    }

    /// <summary>h = 32·h + field hash over the fields in order, from 0.</summary>
    public override int GetHashCode()
    {
        int h = 0;
        h = Beans.hash(h, Beans.hashOf(pvid));
        h = Beans.hash(h, Beans.hashOf(pvkey));
        h = Beans.hash(h, Beans.hashOf(paySupported));
        h = Beans.hash(h, Beans.hashOf(json));
        return h;
    }

    /// <summary>Field by field in wire order, the first difference deciding: −1, 0 or 1; any bean comes after none.</summary>
    public int CompareTo(CheckProviderKeyArg? o)
    {
        if (ReferenceEquals(this, o))
            return 0;
        if (o is null)
            return 1;
        int c;
        if ((c = Beans.compare(pvid, o.pvid)) != 0)
            return c;
        if ((c = Beans.compare(pvkey, o.pvkey)) != 0)
            return c;
        if ((c = Beans.compare(paySupported, o.paySupported)) != 0)
            return c;
        return Beans.compare(json, o.json);
    }
}

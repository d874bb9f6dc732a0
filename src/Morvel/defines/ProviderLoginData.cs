using morvel.codec;
using morvel.util;

namespace morvel.defines;

/// <summary>Login data that a session hands to one provider.</summary>
public class ProviderLoginData : Marshal
{
    /// <summary>Not used.</summary>
    public const int tUnused = 0;
    /// <summary>Data for a provider tunnel, with its label.</summary>
    public const int tTunnelData = 1;
    /// <summary>Plain user data; label 0.</summary>
    public const int tUserData = 2;

    /// <summary>The provider.</summary>
    public int pvid;

    /// <summary>What the data is: <see cref="tUnused"/>, <see cref="tTunnelData"/> or <see cref="tUserData"/>.</summary>
    public int type;

    /// <summary>The tunnel label of <see cref="tTunnelData"/>; 0 for user data.</summary>
    public int label;

    /// <summary>The data itself.</summary>
    public Octets data;

    /// <summary>Zero numbers, false flags, empty data and collections.</summary>
    public ProviderLoginData()
    {
        data = new Octets();
    }

    /// <summary>Every field in wire order; the values are stored as given, not copied.</summary>
    public ProviderLoginData(int pvid, int type, int label, Octets data)
    {
        this.pvid = pvid;
        this.type = type;
        this.label = label;
        this.data = data;
    }

    /// <inheritdoc/>
    public OctetsStream marshal(OctetsStream os)
    {
        os.marshal(pvid);
        os.marshal(type);
        os.marshal(label);
        os.marshal(data);
        return os;
    }

    /// <inheritdoc/>
    public OctetsStream unmarshal(OctetsStream os)
    {
        pvid = os.unmarshal_int();
        type = os.unmarshal_int();
        label = os.unmarshal_int();
        data = os.unmarshal_Octets();
        return os;
    }

    /// <summary>Equal to a bean of exactly this class with equal fields.</summary>
    public override bool Equals(object? obj)
    {
        if (ReferenceEquals(this, obj))
        {
            return true;
        }
        return Beans.sameClass(this, obj, out ProviderLoginData? o)
            && pvid == o.pvid
            && type == o.type
            && label == o.label
            && Utils.equals(data, o.data);
    }

    /// <summary>h = 32·h + field hash over the fields in order, from 0.</summary>
    public override int GetHashCode()
    {
        int h = 0;
        h = Beans.hash(h, Beans.hashOf(pvid));
        h = Beans.hash(h, Beans.hashOf(type));
        h = Beans.hash(h, Beans.hashOf(label));
        h = Beans.hash(h, Beans.hashOf(data));
        return h;
    }
}

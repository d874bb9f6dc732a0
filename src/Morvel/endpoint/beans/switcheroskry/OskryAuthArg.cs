using morvel.codec;
using morvel.util;

namespace morvel.switcheroskry;

/// <summary>A login that the switcher passes to the authentication service.</summary>
public class OskryAuthArg : Marshal
{
    public const int ST_SOCKET = 0;
    public const int ST_WEBSOCKET = 1;

    /// <summary>The login user name.</summary>
    public string username;

    /// <summary>The login token.</summary>
    public string token;

    /// <summary>The platform flag.</summary>
    public string platflag;

    /// <summary>Provider id to the session type flags of that provider.</summary>
    public Dictionary<int, byte> pvids;

    /// <summary>The client's address bytes.</summary>
    public Octets clientaddress;

    /// <summary>How the client is connected: <see cref="ST_SOCKET"/> or <see cref="ST_WEBSOCKET"/>.</summary>
    public byte sockettype;

    /// <summary>Zero numbers, false flags, empty texts, data and maps.</summary>
    public OskryAuthArg()
    {
        username = "";
        token = "";
        platflag = "";
        pvids = new Dictionary<int, byte>();
        clientaddress = new Octets();
    }

    /// <summary>Every field in wire order; the values are stored as given, not copied.</summary>
    public OskryAuthArg(string username, string token, string platflag, Dictionary<int, byte> pvids, Octets clientaddress, byte sockettype)
    {
        this.username = username;
        this.token = token;
        this.platflag = platflag;
        this.pvids = pvids;
        this.clientaddress = clientaddress;
        this.sockettype = sockettype;
    }

    /// <inheritdoc/>
    public OctetsStream marshal(OctetsStream os)
    {
        os.marshal(username);
        os.marshal(token);
        os.marshal(platflag);
        Beans.marshal_map(os, pvids);
        os.marshal(clientaddress);
        os.marshal(sockettype);
        return os;
    }

    /// <inheritdoc/>
    public OctetsStream unmarshal(OctetsStream os)
    {
        username = os.unmarshal_string();
        token = os.unmarshal_string();
        platflag = os.unmarshal_string();
        Beans.unmarshal_map(os, pvids);
        clientaddress = os.unmarshal_Octets();
        sockettype = os.unmarshal_byte();
        return os;
    }

    /// <summary>Equal to a bean of exactly this class with equal fields.</summary>
    public override bool Equals(object? obj)
    {
        if (ReferenceEquals(this, obj))
            return true;
        return Beans.sameClass(this, obj, out OskryAuthArg? o)
            && username == o.username
            && token == o.token
            && platflag == o.platflag
            && Utils.equals(pvids, o.pvids)
            && Utils.equals(clientaddress, o.clientaddress)
            && sockettype == o.sockettype;
    }

    /// <summary>h = 32·h + field hash over the fields in order, from 0.</summary>
    public override int GetHashCode()
    {
        int h = 0;
        h = Beans.hash(h, Beans.hashOf(username));
        h = Beans.hash(h, Beans.hashOf(token));
        h = Beans.hash(h, Beans.hashOf(platflag));
        h = Beans.hash(h, Utils.hashCode(pvids));
        h = Beans.hash(h, Beans.hashOf(clientaddress));
        h = Beans.hash(h, Beans.hashOf(sockettype));
        return h;
    }
}

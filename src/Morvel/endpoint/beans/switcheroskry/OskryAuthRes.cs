using morvel.codec;
using morvel.util;

namespace morvel.switcheroskry;

/// <summary>The authentication service's answer to a login.</summary>
public class OskryAuthRes : Marshal
{
    /// <summary>The error source; 0 when the login passed.</summary>
    public int errorSource;

    /// <summary>The error code; 0 when the login passed.</summary>
    public int errorCode;

    /// <summary>The session id.</summary>
    public long sessionid;

    /// <summary>The main account id.</summary>
    public long mainid;

    /// <summary>The user id.</summary>
    public string uid;

    /// <summary>The account flags.</summary>
    public long flags;

    /// <summary>New key-bundle data for the client; empty for none.</summary>
    public Octets mvkdata;

    /// <summary>Zero numbers, false flags, empty texts, data and maps.</summary>
    public OskryAuthRes()
    {
        uid = "";
        mvkdata = new Octets();
    }

    /// <summary>Every field in wire order; the values are stored as given, not copied.</summary>
    public OskryAuthRes(int errorSource, int errorCode, long sessionid, long mainid, string uid, long flags, Octets mvkdata)
    {
        this.errorSource = errorSource;
        this.errorCode = errorCode;
        this.sessionid = sessionid;
        this.mainid = mainid;
        this.uid = uid;
        this.flags = flags;
        this.mvkdata = mvkdata;
    }

    /// <inheritdoc/>
    public OctetsStream marshal(OctetsStream os)
    {
        os.marshal(errorSource);
        os.marshal(errorCode);
        os.marshal(sessionid);
        os.marshal(mainid);
        os.marshal(uid);
        os.marshal(flags);
        os.marshal(mvkdata);
        return os;
    }

    /// <inheritdoc/>
    public OctetsStream unmarshal(OctetsStream os)
    {
        errorSource = os.unmarshal_int();
        errorCode = os.unmarshal_int();
        sessionid = os.unmarshal_long();
        mainid = os.unmarshal_long();
        uid = os.unmarshal_string();
        flags = os.unmarshal_long();
        mvkdata = os.unmarshal_Octets();
        return os;
    }

    /// <summary>Equal to a bean of exactly this class with equal fields.</summary>
    public override bool Equals(object? obj)
    {
        if (ReferenceEquals(this, obj))
            return true;
        return Beans.sameClass(this, obj, out OskryAuthRes? o)
            && errorSource == o.errorSource
            && errorCode == o.errorCode
            && sessionid == o.sessionid
            && mainid == o.mainid
            && uid == o.uid
            && flags == o.flags
            && Utils.equals(mvkdata, o.mvkdata);
    }

    /// <summary>h = 32·h + field hash over the fields in order, from 0.</summary>
    public override int GetHashCode()
    {
        int h = 0;
        h = Beans.hash(h, Beans.hashOf(errorSource));
        h = Beans.hash(h, Beans.hashOf(errorCode));
        h = Beans.hash(h, Beans.hashOf(sessionid));
        h = Beans.hash(h, Beans.hashOf(mainid));
        h = Beans.hash(h, Beans.hashOf(uid));
        h = Beans.hash(h, Beans.hashOf(flags));
        h = Beans.hash(h, Beans.hashOf(mvkdata));
        return h;
    }
}

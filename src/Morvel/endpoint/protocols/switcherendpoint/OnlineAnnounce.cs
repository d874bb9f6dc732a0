using morvel.codec;
using morvel.defines;
using morvel.net;
using morvel.util;

namespace morvel.endpoint.switcherendpoint;

/// <summary>The login result: an error, or the session's id, flags, view declarations and script definitions.</summary>
public sealed class OnlineAnnounce : Protocol
{
    public const int PROTOCOL_TYPE = 3;

    public int errorSource;

    public int errorCode;

    public long sessionid;

    /// <summary>The account's flags.</summary>
    public long flags;

    /// <summary>Provider id → the declarations of its dynamic views.</summary>
    public Dictionary<int, VariantDefines> variantdefines;

    public string scriptdefines;

    /// <summary>A key bundle the server pushes; empty when none.</summary>
    public Octets mvkdata;

    public OnlineAnnounce()
    {
        variantdefines = new();
        scriptdefines = "";
        mvkdata = new Octets();
    }

    public OnlineAnnounce(int errorSource, int errorCode, long sessionid, long flags, Dictionary<int, VariantDefines> variantdefines, string scriptdefines, Octets mvkdata)
    {
        this.errorSource = errorSource;
        this.errorCode = errorCode;
        this.sessionid = sessionid;
        this.flags = flags;
        this.variantdefines = variantdefines;
        this.scriptdefines = scriptdefines;
        this.mvkdata = mvkdata;
    }

    public override int getType() => PROTOCOL_TYPE;

    public override void process() => __ProtocolProcessManager.process(this);

    public override OctetsStream marshal(OctetsStream os)
    {
        os.marshal(errorSource).marshal(errorCode).marshal(sessionid).marshal(flags);
        Beans.marshal_map(os, variantdefines);
        return os.marshal(scriptdefines).marshal(mvkdata);
    }

    public override OctetsStream unmarshal(OctetsStream os)
    {
        errorSource = os.unmarshal_int();
        errorCode = os.unmarshal_int();
        sessionid = os.unmarshal_long();
        flags = os.unmarshal_long();
        Beans.unmarshal_map(os, variantdefines);
        scriptdefines = os.unmarshal_string();
        mvkdata = os.unmarshal_Octets();
        return os;
    }
}

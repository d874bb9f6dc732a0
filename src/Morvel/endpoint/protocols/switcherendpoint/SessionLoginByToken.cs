using morvel.codec;
using morvel.net;
using morvel.util;

namespace morvel.endpoint.switcherendpoint;

/// <summary>The login request, the first message under the new keys.</summary>
public sealed class SessionLoginByToken : Protocol
{
    public const int PROTOCOL_TYPE = 2;

    public string username;

    public string token;

    /// <summary>The platform flag, its sub-id and the script side's dictionary keys.</summary>
    public string platflag;

    /// <summary>Provider id → the flags of what the session uses of it.</summary>
    public Dictionary<int, byte> pvids;

    /// <summary>The client's local IP address bytes.</summary>
    public Octets report_ip;

    /// <summary>The client's local port; above 32767 it travels negative.</summary>
    public short report_port;

    public SessionLoginByToken()
    {
        username = "";
        token = "";
        platflag = "";
        pvids = new();
        report_ip = new Octets();
    }

    public SessionLoginByToken(string username, string token, string platflag, Dictionary<int, byte> pvids, Octets report_ip, short report_port)
    {
        this.username = username;
        this.token = token;
        this.platflag = platflag;
        this.pvids = pvids;
        this.report_ip = report_ip;
        this.report_port = report_port;
    }

    public override int getType() => PROTOCOL_TYPE;

    /// <summary>Only the switcher acts on it.</summary>
    public override void process()
    {
    }

    public override OctetsStream marshal(OctetsStream os)
    {
        os.marshal(username).marshal(token).marshal(platflag);
        Beans.marshal_map(os, pvids);
        return os.marshal(report_ip).marshal(report_port);
    }

    public override OctetsStream unmarshal(OctetsStream os)
    {
        username = os.unmarshal_string();
        token = os.unmarshal_string();
        platflag = os.unmarshal_string();
        Beans.unmarshal_map(os, pvids);
        report_ip = os.unmarshal_Octets();
        report_port = os.unmarshal_short();
        return os;
    }
}

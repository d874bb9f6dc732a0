using morvel.codec;
using morvel.net;
using morvel.providerendpoint;
using morvel.util;

namespace morvel.endpoint.providerendpoint;

/// <summary>View data of a provider for a set of sessions, and the provider's texts.</summary>
public sealed class SyncViewToClients : Protocol
{
    public const int PROTOCOL_TYPE = 41;

    public const byte DT_VIEW_DATA = 0;
    public const byte DT_TEMPORARY_INIT_DATA = 1;
    public const byte DT_TEMPORARY_DATA = 2;
    public const byte DT_TEMPORARY_ATTACH = 3;
    public const byte DT_TEMPORARY_DETACH = 4;
    public const byte DT_TEMPORARY_CLOSE = 5;

    public int providerid;

    public List<long> sessionids;

    public short classindex;

    public int instanceindex;

    public byte synctype;

    public List<ViewVariableData> vardatas;

    public List<ViewMemberData> members;

    public string stringdata;

    public SyncViewToClients()
    {
        sessionids = new();
        vardatas = new();
        members = new();
        stringdata = "";
    }

    public SyncViewToClients(int providerid, List<long> sessionids, short classindex, int instanceindex, byte synctype,
        List<ViewVariableData> vardatas, List<ViewMemberData> members, string stringdata)
    {
        this.providerid = providerid;
        this.sessionids = sessionids;
        this.classindex = classindex;
        this.instanceindex = instanceindex;
        this.synctype = synctype;
        this.vardatas = vardatas;
        this.members = members;
        this.stringdata = stringdata;
    }

    public override int getType() => PROTOCOL_TYPE;

    public override void process() => __ProtocolProcessManager.process(this);

    public override OctetsStream marshal(OctetsStream os)
    {
        os.marshal(providerid);
        Beans.marshal_Collection(os, sessionids);
        os.marshal(classindex).marshal(instanceindex).marshal(synctype);
        Beans.marshal_Collection(os, vardatas);
        Beans.marshal_Collection(os, members);
        return os.marshal(stringdata);
    }

    public override OctetsStream unmarshal(OctetsStream os)
    {
        providerid = os.unmarshal_int();
        Beans.unmarshal_Collection(os, sessionids);
        classindex = os.unmarshal_short();
        instanceindex = os.unmarshal_int();
        synctype = os.unmarshal_byte();
        Beans.unmarshal_Collection(os, vardatas);
        Beans.unmarshal_Collection(os, members);
        stringdata = os.unmarshal_string();
        return os;
    }
}

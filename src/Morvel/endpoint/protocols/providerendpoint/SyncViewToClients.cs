/*
 * Carries view updates and texts of a provider; process passes the message to its connection's
 * session manager, which gives it to the view contexts first and then to the script side, if there
 * is one.
 */
using morvel.net;
using morvel.providerendpoint;
using morvel.util;

namespace morvel.endpoint.providerendpoint;

/// <summary>View data of a provider for a set of sessions, and the provider's texts.</summary>
[Bean]
public sealed partial class SyncViewToClients : Protocol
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

    /// <summary>
    /// The script side takes this only when it is non-empty and providerid is among its providers.
    /// </summary>
    public string stringdata;

    public override int getType() => PROTOCOL_TYPE;

    public override void process() => __ProtocolProcessManager.process(this);
}
